namespace Homeroom.Engine;

/// <summary>
/// A button showing the selected entry; clicking it opens the list of <see cref="options"/>, and
/// picking one sets <see cref="value"/> and calls <see cref="onValueChanged"/>. Code may replace the
/// entries' labels at any time.
/// </summary>
public sealed class Dropdown : UIElement
{
    private int _value;

    public Dropdown() => blocksPointer = true;

    /// <summary>The entries' labels, in order.</summary>
    public List<string> options { get; } = [];

    /// <summary>The selected entry's index, kept within the entries (0 when there are none).</summary>
    public int value
    {
        get => Math.Clamp(_value, 0, Math.Max(0, options.Count - 1));
        set => Set(value, notify: true);
    }

    public bool interactable { get; set; } = true;

    public float fontSize { get; set; } = 24f;

    public Action<int>? onValueChanged { get; set; }

    /// <summary>True while the list of entries is open.</summary>
    public bool IsExpanded { get; internal set; }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    internal void Set(int index, bool notify)
    {
        int clamped = Math.Clamp(index, 0, Math.Max(0, options.Count - 1));
        if (clamped == _value)
        {
            return;
        }
        _value = clamped;
        if (notify && onValueChanged is { } changed)
        {
            try
            {
                changed(clamped);
            }
            catch (Exception e)
            {
                Log.Exception(ToString(), e);
            }
        }
    }
}
