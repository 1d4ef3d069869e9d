namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Which square cells of a size × size texel map were drawn over since it was last restored, so only
/// those are copied back instead of the whole map.
/// </summary>
internal sealed class DirtyCells
{
    private readonly bool[] _cells;
    private readonly int _size;
    private bool _all = true;

    /// <param name="size">The map's side in texels.</param>
    /// <param name="cellSize">The cells' side in texels; size must be a multiple of it.</param>
    public DirtyCells(int size, int cellSize)
    {
        if (cellSize <= 0 || size % cellSize != 0)
        {
            throw new ArgumentException($"a {size}-texel map does not divide into {cellSize}-texel cells");
        }
        _size = size;
        CellSize = cellSize;
        PerSide = size / cellSize;
        _cells = new bool[PerSide * PerSide];
    }

    public int CellSize { get; }

    /// <summary>Cells along one side.</summary>
    public int PerSide { get; }

    /// <summary>Every cell is dirty (a fresh map, or after the source it is restored from changed).</summary>
    public bool All => _all;

    public void MarkAll() => _all = true;

    public void Clear()
    {
        _all = false;
        Array.Clear(_cells);
    }

    /// <summary>Marks the cells a texel rectangle touches, from (x0, y0) to (x1, y1) inclusive; clipped to the map.</summary>
    public void Mark(int x0, int y0, int x1, int y1)
    {
        if (_all || x1 < 0 || y1 < 0 || x0 >= _size || y0 >= _size || x1 < x0 || y1 < y0)
        {
            return;
        }
        int cx0 = Math.Max(x0, 0) / CellSize, cx1 = Math.Min(x1, _size - 1) / CellSize;
        int cy0 = Math.Max(y0, 0) / CellSize, cy1 = Math.Min(y1, _size - 1) / CellSize;
        for (int cy = cy0; cy <= cy1; cy++)
        {
            Array.Fill(_cells, true, cy * PerSide + cx0, cx1 - cx0 + 1);
        }
    }

    public bool IsDirty(int cellX, int cellY) => _all || _cells[cellY * PerSide + cellX];

    /// <summary>
    /// The next run of dirty cells along row cellY at or after column from: its first column and length,
    /// or false when the row has no more.
    /// </summary>
    public bool NextRun(int cellY, int from, out int start, out int length)
    {
        int x = from;
        while (x < PerSide && !IsDirty(x, cellY))
        {
            x++;
        }
        start = x;
        while (x < PerSide && IsDirty(x, cellY))
        {
            x++;
        }
        length = x - start;
        return length > 0;
    }
}
