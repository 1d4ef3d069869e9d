namespace Homeroom.Engine.Rendering;

/// <summary>
/// Whether the renderer's own choice of edge filter still fits the frame budget, judged from the busy part of recent
/// frames (a frame's time less its wait for the frame rate). The filter is dropped when most frames of a window miss
/// the budget with it, and taken back only once nearly every frame has room for what dropping it was seen to save,
/// plus a margin that doubles each time a return is undone at once, so it does not flip at the edge of the budget.
/// A player's explicit setting bypasses this.
/// </summary>
public sealed class AntialiasingBudget
{
    public const int WindowFrames = 60;

    /// <summary>The least the filter is taken to cost when deciding whether it fits again.</summary>
    public const double MinCostSeconds = 0.0015;

    /// <summary>
    /// The most it is taken to cost: a window that dropped it can have been slow for other reasons as well (a scene's
    /// first frames, a hitch), and the filter is measured at 1-3 ms on a CPU rasteriser.
    /// </summary>
    public const double MaxCostSeconds = 0.004;

    public const double MarginSeconds = 0.001;
    private const double MaxMarginSeconds = 0.008;

    /// <summary>Frames after a restart left out: a scene's first frames carry its upload and its camera settling.</summary>
    public const int IgnoredAfterRestart = 30;

    private int _frames, _over, _roomy, _summed, _ignore;
    private double _sum;
    private double _meanWhenDropped = double.NaN;
    private double _cost = MinCostSeconds;
    private double _margin = MarginSeconds;
    private int _windowsOff;
    private bool _justReturned;

    public bool FilterFits { get; private set; } = true;

    /// <summary>Starts the window afresh (a scene was loaded); the decision so far stands.</summary>
    public void Restart()
    {
        ClearWindow();
        _ignore = IgnoredAfterRestart;
    }

    /// <summary>Counts one frame that was busy for busySeconds against a budget of budgetSeconds.</summary>
    public void Record(double busySeconds, double budgetSeconds)
    {
        if (!(busySeconds >= 0) || !(budgetSeconds > 0) || double.IsInfinity(busySeconds))
        {
            return;
        }
        if (_ignore > 0)
        {
            _ignore--;
            return;
        }
        _frames++;
        if (busySeconds > budgetSeconds)
        {
            _over++;
        }
        if (busySeconds + _cost + _margin <= budgetSeconds)
        {
            _roomy++;
        }
        // A hitch (a kill's first frame, a save) says nothing of the filter's cost.
        if (busySeconds <= 2 * budgetSeconds)
        {
            _sum += busySeconds;
            _summed++;
        }
        if (_frames == WindowFrames)
        {
            Decide();
            ClearWindow();
        }
    }

    private void Decide()
    {
        double mean = _summed > 0 ? _sum / _summed : double.NaN;
        if (FilterFits)
        {
            if (_over * 2 > _frames)
            {
                FilterFits = false;
                _windowsOff = 0;
                _meanWhenDropped = mean;
                if (_justReturned)
                {
                    _margin = Math.Min(MaxMarginSeconds, _margin * 2);
                }
            }
            _justReturned = false;
            return;
        }
        _windowsOff++;
        if (_windowsOff == 1)
        {
            // The first window without it shows what it cost.
            double saved = _meanWhenDropped - mean;
            _cost = double.IsFinite(saved) ? Math.Clamp(saved, MinCostSeconds, MaxCostSeconds) : MinCostSeconds;
            return;
        }
        if (_roomy * 10 >= _frames * 9)
        {
            FilterFits = true;
            _justReturned = true;
        }
    }

    private void ClearWindow()
    {
        _frames = _over = _roomy = _summed = 0;
        _sum = 0;
    }
}
