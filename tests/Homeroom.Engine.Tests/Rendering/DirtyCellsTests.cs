using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>The cells of a shadow map that must be copied back: every cell a drawn rectangle touched, and no other.</summary>
public sealed class DirtyCellsTests
{
    /// <summary>Rows of a 4 × 4 grid of 8-texel cells, bottom row first, as runs "start+length" separated by spaces.</summary>
    private static string Runs(DirtyCells cells)
    {
        var rows = new List<string>();
        for (int y = 0; y < cells.PerSide; y++)
        {
            var runs = new List<string>();
            for (int x = 0; cells.NextRun(y, x, out int start, out int length); x = start + length)
            {
                runs.Add($"{start}+{length}");
            }
            rows.Add(string.Join(' ', runs));
        }
        return string.Join(" | ", rows);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "0+1 |  |  | ")] // one texel
    [InlineData(7, 0, 8, 0, "0+2 |  |  | ")] // straddles a cell edge
    [InlineData(9, 9, 30, 17, " | 1+3 | 1+3 | ")]
    [InlineData(-20, 25, 5, 99, " |  |  | 0+1")] // clipped to the map
    [InlineData(40, 0, 50, 5, " |  |  | ")] // wholly outside
    [InlineData(20, 20, 10, 10, " |  |  | ")] // empty (corners swapped)
    public void Marks_exactly_the_cells_a_rectangle_touches(int x0, int y0, int x1, int y1, string expected)
    {
        var cells = new DirtyCells(32, 8);
        cells.Clear();

        cells.Mark(x0, y0, x1, y1);

        Assert.Equal(expected, Runs(cells));
    }

    [Fact]
    public void A_fresh_map_is_dirty_everywhere_until_cleared_and_runs_join_neighbours()
    {
        var cells = new DirtyCells(32, 8);
        Assert.True(cells.All);
        Assert.Equal("0+4 | 0+4 | 0+4 | 0+4", Runs(cells));

        cells.Clear();
        cells.Mark(0, 0, 3, 3);
        cells.Mark(16, 0, 31, 3);
        cells.Mark(8, 0, 9, 0);
        Assert.False(cells.All);
        Assert.Equal("0+4 |  |  | ", Runs(cells));

        cells.Clear();
        cells.Mark(0, 0, 3, 3);
        cells.Mark(24, 0, 31, 3);
        Assert.Equal("0+1 3+1 |  |  | ", Runs(cells));
    }

    [Fact]
    public void A_map_that_does_not_divide_into_cells_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new DirtyCells(30, 8));
    }
}
