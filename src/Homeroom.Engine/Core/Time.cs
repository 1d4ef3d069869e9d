namespace Homeroom.Engine.Core;

/// <summary>Game time, advanced by the frame loop. All values are read on the main loop.</summary>
public static class Time
{
    /// <summary>Longest real frame time the loop accepts, so a stall does not fling objects.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Scaled length of this frame; during fixed steps, the fixed step length.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real length of this frame, clamped to <see cref="MaxFrameTime"/>.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time since start.</summary>
    public static float time { get; internal set; }

    public static float unscaledTime { get; internal set; }

    /// <summary>Game time of the current fixed step.</summary>
    public static float fixedTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies the frame time for everything that runs on game time.</summary>
    public static float timeScale { get; set; } = 1f;

    public static int frameCount { get; internal set; }

    /// <summary>Requested frames per second; 0 or less means the host's default.</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0;
        fixedDeltaTime = 0.02f;
        timeScale = 1f;
        frameCount = 0;
        targetFrameRate = 60;
    }
}
