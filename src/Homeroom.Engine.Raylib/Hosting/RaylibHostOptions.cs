using Homeroom.Engine.Input;

namespace Homeroom.Engine.Raylib.Hosting;

/// <summary>How <see cref="RaylibHost"/> opens its window and when it stops.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Homeroom";

    /// <summary>Keeps a window even when the game asks for full screen (development).</summary>
    public bool Windowed { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to save the last drawn frame as PNG on exit; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Extra input (an <see cref="InputScript"/> also asks for screenshots), polled after the keyboard and mouse.</summary>
    public IInputSource? Script { get; init; }

    /// <summary>Ask for 4x multisampling; skipped where OpenGL is a CPU rasteriser, which it would slow to a crawl.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Ignore <see cref="Time.targetFrameRate"/> and draw as fast as possible (measuring).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Print frame rate, main-thread phases and pass counts every few seconds and at exit.</summary>
    public bool Stats { get; init; }
}
