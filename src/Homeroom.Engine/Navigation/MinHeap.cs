/*
 * Stores a binary tree in two parallel arrays, with slot i's children at 2i+1 and 2i+2 and no
 * parent's key above a child's. Keys cannot be changed in place, so GridSearch pushes a cheaper
 * node again and skips the stale entry when it pops.
 */
namespace Homeroom.Engine.Navigation;

/// <summary>A binary min-heap of ints by float key; grows but never shrinks, so searches reuse it.</summary>
internal sealed class MinHeap
{
    private int[] _items = new int[256];
    private float[] _keys = new float[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int item, float key)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }
        int i = Count++;
        // Larger parents slide down into the gap, and the new item is written once, where it
        // stops.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }
            Set(i, _items[parent], _keys[parent]);
            i = parent;
        }
        Set(i, item, key);
    }

    /// <summary>
    /// Needs Count above zero, which GridSearch checks first.
    /// </summary>
    public int Pop()
    {
        int top = _items[0];
        int count = --Count;
        if (count == 0)
        {
            return top;
        }
        // The last leaf refills the root's gap: keys 1, 3, 2, 5 become 2, 3, 5.
        int item = _items[count];
        float key = _keys[count];
        int i = 0;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= count)
            {
                break;
            }
            // The smaller child must rise, or it would end up below a larger sibling.
            if (child + 1 < count && _keys[child + 1] < _keys[child])
            {
                child++;
            }
            if (_keys[child] >= key)
            {
                break;
            }
            Set(i, _items[child], _keys[child]);
            i = child;
        }
        Set(i, item, key);
        return top;
    }

    private void Set(int slot, int item, float key)
    {
        _items[slot] = item;
        _keys[slot] = key;
    }
}
