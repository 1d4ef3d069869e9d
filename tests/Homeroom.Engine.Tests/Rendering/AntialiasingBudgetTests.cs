using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

public class AntialiasingBudgetTests
{
    private const double Budget = 1.0 / 60;

    /// <summary>
    /// Plays windows of frames whose busy time is the scene's own work (ms, per window) plus the filter's cost while it
    /// is on, with a little deterministic jitter, and counts how often the decision flips.
    /// </summary>
    private static (bool FitsAtEnd, int Flips) Play(AntialiasingBudget budget, double filterCostMs, params (double SceneMs, int Windows)[] phases)
    {
        int flips = 0, frame = 0;
        bool last = budget.FilterFits;
        foreach (var (sceneMs, windows) in phases)
        {
            for (int i = 0; i < windows * AntialiasingBudget.WindowFrames; i++, frame++)
            {
                double jitter = ((frame * 7919) % 11 - 5) * 0.05;
                double busyMs = sceneMs + jitter + (budget.FilterFits ? filterCostMs : 0);
                budget.Record(busyMs / 1000, Budget);
                if (budget.FilterFits != last)
                {
                    flips++;
                    last = budget.FilterFits;
                }
            }
        }
        return (budget.FilterFits, flips);
    }

    [Theory]
    [InlineData(10.0, 2.0, true, 0)]   // room to spare
    [InlineData(14.0, 2.0, true, 0)]   // fits with it
    [InlineData(15.5, 2.0, false, 1)]  // misses with it, and has no room for it without
    [InlineData(16.0, 3.0, false, 1)]
    [InlineData(16.4, 0.5, false, 1)]  // saves little, but a return needs at least the least cost and the margin
    [InlineData(20.0, 2.0, false, 1)]  // misses either way
    public void SteadySceneSettlesWithoutFlipping(double sceneMs, double costMs, bool fits, int flips)
    {
        var result = Play(new AntialiasingBudget(), costMs, (sceneMs, 30));
        Assert.Equal((fits, flips), result);
    }

    [Fact]
    public void ReturnsWhenTheSceneGetsLighterAndGoesAgainWhenItGetsHeavier()
    {
        var budget = new AntialiasingBudget();
        Assert.Equal((false, 1), Play(budget, 2.5, (16.0, 5)));
        Assert.Equal((true, 1), Play(budget, 2.5, (11.0, 5)));
        Assert.Equal((false, 1), Play(budget, 2.5, (16.0, 5)));
    }

    [Fact]
    public void ASlowStartIsNotTakenForTheFiltersCost()
    {
        // A second of 30 ms frames (a scene still settling) drops it; the saving then looks like 19 ms.
        var budget = new AntialiasingBudget();
        Assert.Equal((false, 1), Play(budget, 2.0, (28.0, 1)));
        Assert.Equal((true, 1), Play(budget, 2.0, (11.0, 5)));
    }

    [Fact]
    public void ACostTakenTooLowFlipsOnceMoreAtMost()
    {
        // The scene grew heavier in the window that measured the saving, so it is taken as half of what it is.
        var budget = new AntialiasingBudget();
        Assert.Equal((false, 1), Play(budget, 3.0, (14.5, 1), (16.0, 1)));
        Assert.Equal((false, 2), Play(budget, 3.0, (13.8, 60)));
    }

    [Fact]
    public void HitchesAndLoadsDoNotDropTheFilter()
    {
        var budget = new AntialiasingBudget();
        for (int i = 0; i < 20 * AntialiasingBudget.WindowFrames; i++)
        {
            budget.Record(i % 50 == 0 ? 0.4 : 0.012, Budget);
        }
        budget.Restart();
        for (int i = 0; i < AntialiasingBudget.IgnoredAfterRestart; i++)
        {
            budget.Record(0.5, Budget);
        }
        budget.Record(double.NaN, Budget);
        budget.Record(double.PositiveInfinity, Budget);
        budget.Record(0.012, double.NaN);
        Assert.Equal((true, 0), Play(budget, 1.0, (12.0, 3)));
    }
}
