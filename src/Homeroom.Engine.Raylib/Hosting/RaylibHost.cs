using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Homeroom.Engine.Core;
using Homeroom.Engine.Input;
using Homeroom.Engine.Raylib.Audio;
using Homeroom.Engine.Raylib.Input;
using Homeroom.Engine.Raylib.Rendering;
using Homeroom.Engine.Raylib.UI;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Hosting;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// Runs the game in a desktop window: each frame updates the loop with the real frame time, draws
/// the active scene (3D, world labels, UI), then ends the frame. A drawn frame is shown only after the
/// next frame's update and culling, which run while the driver is still drawing it; at a render scale
/// below 100 % the offscreen scene is instead shown under the next turn's UI (see RENDERING.md). Applies resolution
/// requests, the cursor lock and the target frame rate, and saves screenshots.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Exit code when no window could be opened (no display).</summary>
    public const int NoDisplayExitCode = 3;

    private const int DefaultFrameRate = 60;

    /// <summary>Seconds between the lines <see cref="RaylibHostOptions.Stats"/> prints.</summary>
    private const double StatsEverySeconds = 5.0;

    /// <summary>Frames of start-up left out of the statistics.</summary>
    private const int StartupFrames = 10;

    /// <summary>Frames between two looks at the monitor the window is on.</summary>
    private const int MonitorCheckFrames = 120;

    private readonly RaylibHostOptions _options;
    private readonly RaylibInput _input = new();
    private readonly ParticleRenderer _particles = new();
    private readonly FrameStats _stats = new();
    private readonly StatsOverlay _overlay = new();
    private readonly SceneTarget _sceneTarget = new();
    private RaylibAudio? _audio;
    private bool _cursorLocked;
    private (int Width, int Height, bool FullScreen)? _applied;
    private int _frameRate;
    private bool _presentPending;
    private int _screenReports;

    /// <summary>Time spent showing frames and waiting for the next slot this loop turn, in stopwatch ticks.</summary>
    private long _presentTicks;
    private long _nextPresent;

    /// <summary>Ticks spent waiting for the frame rate's next slot since the last frame started.</summary>
    private long _paceTicks;
    private long _frameStart;
    private bool _lastFrameScaled;
    private long _allocatedBefore;
    private readonly byte[] _statsBytes = new byte[2048];
    private Stream? _statsErr;

    public RaylibHost(RaylibHostOptions options) => _options = options;

    /// <summary>Frames drawn by the last <see cref="Run"/>.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Mean frames per second over the last run, not counting its first 10 frames (start-up).</summary>
    public double AverageFps { get; private set; }

    /// <summary>Frames a scene is given to settle (first uploads, buffers growing to size) before its allocations count.</summary>
    public const int AllocationWarmupFrames = 120;

    /// <summary>
    /// Bytes the main thread allocated per frame in the steady state of the last run: from
    /// <see cref="AllocationWarmupFrames"/> frames after the last scene load to the end, not counting the
    /// final screenshot. 0 when the loop is allocation-free; NaN when the run was too short to tell.
    /// </summary>
    public double AllocatedBytesPerFrame { get; private set; }

    /// <summary>Seconds from <see cref="Run"/> to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>
    /// Opens the window, calls start (load the first scene there), runs frames until the window
    /// closes, the game quits or the frame limit is reached. Returns the process exit code: 0, or
    /// <see cref="NoDisplayExitCode"/> without a window, or 1 after an engine fault (logged).
    /// </summary>
    public int Run(Action start)
    {
        var clock = Stopwatch.StartNew();
        if (!HasDisplay())
        {
            Log.Error("no display to open a window on (DISPLAY is not set); run under a desktop session or xvfb-run");
            return NoDisplayExitCode;
        }
        if (!X11Probe.CanConnect(out string? display))
        {
            // The window library would crash on a display it cannot reach; say so instead.
            Log.Error($"cannot connect to the X display '{display}'; check DISPLAY, or run under xvfb-run");
            return NoDisplayExitCode;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow;
        bool softwareGl = SoftwareGlLikely();
        // A CPU rasteriser pays for every sample; there the frame rate matters more than smooth edges.
        if (_options.Msaa && !softwareGl)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (softwareGl)
        {
            ThreadedGlDispatch.Prefer();
        }
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error("could not open a window on the display (no usable OpenGL 3.3 context)");
            return NoDisplayExitCode;
        }
        bool llvmpipe = GlNative.Renderer().StartsWith("llvmpipe", StringComparison.Ordinal);
        MappedStream.Enabled = llvmpipe && GlNative.CanMapBuffers();
        var queuedBatch = MappedStream.Enabled ? QueuedDrawBatch.Install() : null;
        // Bound beside the scene's loading, off the main thread, whose allocations are what play is measured by.
        _ = Task.Run(BindNativeCalls);
        // Shader compiler messages come as warnings; keep those, drop the start-up chatter.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetExitKey(KeyboardKey.Null);

        Input.AddSource(_input);
        if (_options.Script != null)
        {
            Input.AddSource(_options.Script);
        }
        var sceneRenderer = new SceneRenderer { FlushInParts = llvmpipe };
        var uiRenderer = new UIRenderer();
        // Measured on Mesa's CPU rasteriser at 1280x720, a filtered copy of its own costs more than the 1.5 ms a frame
        // it may; fused into the stretch of a reduced render scale it costs 1-3 ms, so there it runs while frames have room.
        _sceneTarget.Antialiasing.OnCpuRasteriser = softwareGl;
        _audio = new RaylibAudio();
        try
        {
            ReportScreen();
            start();
            RunFrames(sceneRenderer, uiRenderer, clock);
            if (_options.Stats)
            {
                Log.Info(_stats.RunSummary().ToString());
            }
        }
        catch (Exception e)
        {
            // Components' own exceptions are caught by the loop; reaching here is an engine fault.
            Log.Exception("window host", e);
            return 1;
        }
        finally
        {
            Input.RemoveSource(_input);
            if (_options.Script != null)
            {
                Input.RemoveSource(_options.Script);
            }
            uiRenderer.Dispose();
            _particles.Dispose();
            _sceneTarget.Dispose();
            _audio.Dispose();
            sceneRenderer.Dispose();
            GpuMesh.ReleaseAll();
            queuedBatch?.Dispose();
            Rl.CloseWindow();
        }
        return 0;
    }

    private void RunFrames(SceneRenderer sceneRenderer, UIRenderer uiRenderer, Stopwatch clock)
    {
        // Opened before the first frame: opening it at the first report cost that frame a few hundred bytes.
        _statsErr = _options.Stats ? Console.OpenStandardError() : null;
        FramesDrawn = 0;
        AverageFps = 0;
        double measureStart = 0;
        long allocatedAtStart = 0;
        int allocationFrom = AllocationWarmupFrames;
        AllocatedBytesPerFrame = double.NaN;
        Scene? lastScene = null;
        long previousUpdate = 0;
        while (true)
        {
            if (FramesDrawn == allocationFrom)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (FramesDrawn > allocationFrom)
            {
                AllocatedBytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (FramesDrawn - allocationFrom);
            }
            bool closing = Rl.WindowShouldClose();
            ApplyDisplayRequests();
            ApplyCursor();
            ApplyFrameRate();
            ReportScreen();

            long now = Stopwatch.GetTimestamp();
            RecordBusyTime(now);
            float deltaTime = previousUpdate == 0 ? 0f : (float)Stopwatch.GetElapsedTime(previousUpdate, now).TotalSeconds;
            previousUpdate = now;
            GameLoop.Update(deltaTime);
            _audio?.Update(SceneManager.ActiveScene);
            if (Input.GetRawKeyDown(KeyCode.F3))
            {
                _overlay.Visible = !_overlay.Visible;
            }
            long updated = Stopwatch.GetTimestamp();
            var scene = SceneManager.ActiveScene;
            int windowWidth = Rl.GetRenderWidth(), windowHeight = Rl.GetRenderHeight();
            var (sceneWidth, sceneHeight) = SceneTarget.Size(windowWidth, windowHeight, RenderSettings.renderScale);
            if (scene != null)
            {
                sceneRenderer.Prepare(scene, sceneWidth, sceneHeight, slowFrame: deltaTime > SceneRenderer.SlowFrameSeconds);
            }
            long prepared = Stopwatch.GetTimestamp();
            _presentTicks = 0;
            // The update and the frame's CPU work above ran while the last frame was still being rasterised.
            PresentPending();

            Rl.BeginDrawing();
            if (scene != lastScene)
            {
                // Between scenes: free the buffers of meshes the old scene dropped, upload the new scene's.
                GpuMesh.ReleaseUnreferenced();
                if (scene != null)
                {
                    long uploadStart = Stopwatch.GetTimestamp();
                    sceneRenderer.UploadMeshes(scene);
                    // Loading, not play: the next frame's catch-up of fixed steps leaves it out.
                    previousUpdate += Stopwatch.GetTimestamp() - uploadStart;
                }
                lastScene = scene;
                _sceneTarget.Antialiasing.Budget.Restart();
                allocationFrom = FramesDrawn + AllocationWarmupFrames;
                AllocatedBytesPerFrame = double.NaN;
            }
            bool scaled = sceneWidth != windowWidth || sceneHeight != windowHeight;
            _lastFrameScaled = scaled;
            // Scaled, the scene drawn offscreen last turn is shown under this turn's UI (see SceneTarget).
            bool composed = scene != null && scaled && _sceneTarget.Holds(scene, sceneWidth, sceneHeight);
            if (scene == null)
            {
                Rl.ClearBackground(Raylib_cs.Color.Black);
            }
            else if (composed)
            {
                _sceneTarget.Show();
                uiRenderer.Draw(scene, sceneRenderer);
            }
            else
            {
                DrawScene(sceneRenderer, scene, sceneWidth, sceneHeight, windowWidth, windowHeight, show: true);
                uiRenderer.Draw(scene, sceneRenderer);
            }
            _overlay.Draw(_stats, Rl.GetScreenHeight());
            FramesDrawn++;
            bool last = closing || Application.QuitRequested ||
                        (_options.FrameLimit > 0 && FramesDrawn >= _options.FrameLimit);
            bool screenshot = TakeScriptScreenshots();
            if (last && _options.ScreenshotPath != null)
            {
                SaveScreenshot(_options.ScreenshotPath);
            }
            // Hand the frame to the driver now; it is shown after the next update, which runs meanwhile.
            Rlgl.DrawRenderBatchActive();
            GlNative.Flush();
            _presentPending = true;
            if (composed && !last)
            {
                // Shown now, and this turn's scene drawn offscreen while the next update runs.
                PresentPending();
                DrawScene(sceneRenderer, scene!, sceneWidth, sceneHeight, windowWidth, windowHeight, show: false);
                Rlgl.DrawRenderBatchActive();
                GlNative.Flush();
            }
            long submitted = Stopwatch.GetTimestamp();
            Rl.PollInputEvents();
            GameLoop.EndFrame();
            if (SceneManager.ActiveScene != scene)
            {
                // A scene was loaded: its first frame starts the game clock afresh, as the first frame of all does.
                previousUpdate = 0;
            }
            if (screenshot)
            {
                // Encoding a PNG is not play: the frame is left out, and so are its bytes.
                _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (FramesDrawn > StartupFrames)
            {
                RecordStats(sceneRenderer, now, updated, prepared, submitted);
            }

            if (FramesDrawn == 1)
            {
                FirstFrameSeconds = clock.Elapsed.TotalSeconds;
            }
            if (FramesDrawn == 10)
            {
                measureStart = clock.Elapsed.TotalSeconds;
            }
            else if (FramesDrawn > 10)
            {
                AverageFps = (FramesDrawn - 10) / Math.Max(1e-9, clock.Elapsed.TotalSeconds - measureStart);
            }
            if (last)
            {
                PresentPending();
                return;
            }
        }
    }

    /// <summary>
    /// Tells the edge filter's budget how long the frame that just ended kept the game busy: its time less the wait
    /// for the frame rate, against the frame rate's slot (60 fps when uncapped).
    /// </summary>
    private void RecordBusyTime(long now)
    {
        var antialiasing = _sceneTarget.Antialiasing;
        // A filter the player chose, on or off, is not the budget's to judge; nor is one a full-scale frame never uses.
        if (_frameStart != 0 && antialiasing.OnCpuRasteriser && RenderSettings.antialiasing == null && _lastFrameScaled)
        {
            bool fitted = antialiasing.Budget.FilterFits;
            double frequency = Stopwatch.Frequency;
            antialiasing.Budget.Record((now - _frameStart - _paceTicks) / frequency,
                1.0 / (_frameRate > 0 ? _frameRate : DefaultFrameRate));
            if (antialiasing.Budget.FilterFits != fitted)
            {
                Log.Info(fitted ? "edge filter dropped: frames miss their budget with it" : "edge filter back: frames have room for it");
            }
        }
        _frameStart = now;
        _paceTicks = 0;
    }

    private void DrawScene(SceneRenderer sceneRenderer, Scene scene, int width, int height, int windowWidth,
        int windowHeight, bool show)
    {
        _sceneTarget.Begin(width, height, windowWidth, windowHeight);
        sceneRenderer.Draw(scene, width, height);
        _particles.Draw(scene, sceneRenderer);
        _sceneTarget.End(scene, show);
    }

    private void RecordStats(SceneRenderer sceneRenderer, long start, long updated, long prepared, long submitted)
    {
        long end = Stopwatch.GetTimestamp();
        double frequency = Stopwatch.Frequency;
        // From one record to the next, so a report's own printing is counted in the frame after it.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _stats.Record((end - start) / frequency, (updated - start + end - submitted) / frequency,
            (prepared - updated) / frequency, (submitted - prepared - _presentTicks) / frequency, _presentTicks / frequency,
            sceneRenderer.MainPass, sceneRenderer.ShadowPass, _allocatedBefore == 0 ? 0 : allocated - _allocatedBefore);
        _allocatedBefore = allocated;
        if (_options.Stats && _stats.IntervalSeconds >= StatsEverySeconds)
        {
            WriteStatsLine(_stats.TakeInterval());
        }
    }

    /// <summary>
    /// Binds every raylib call ahead: a call's first use looked its entry point up and allocated a few hundred bytes
    /// then, mid-play the first time a batch outgrew its buffer or particles were drawn.
    /// </summary>
    private static void BindNativeCalls()
    {
        foreach (var type in (ReadOnlySpan<Type>)[typeof(Rl), typeof(Rlgl)])
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                {
                    continue;
                }
                try
                {
                    Marshal.Prelink(method);
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
                {
                    // Not in this build of the native library; a call would fail the same way, bound now or later.
                }
            }
        }
    }

    /// <summary>
    /// Writes a report to standard error through a buffer of its own: the console's writer allocated a few hundred
    /// bytes a line, which the line itself then counted.
    /// </summary>
    private void WriteStatsLine(ReadOnlySpan<char> line)
    {
        if (Encoding.UTF8.GetMaxByteCount(line.Length) + 1 > _statsBytes.Length)
        {
            line = line[..((_statsBytes.Length - 1) / 3)];
        }
        int length = Encoding.UTF8.GetBytes(line, _statsBytes);
        _statsBytes[length] = (byte)'\n';
        _statsErr?.Write(_statsBytes, 0, length + 1);
    }

    /// <summary>Shows the frame drawn last, then waits out the rest of the frame time when a rate is set.</summary>
    private void PresentPending()
    {
        if (!_presentPending)
        {
            return;
        }
        _presentPending = false;
        long start = Stopwatch.GetTimestamp();
        Rl.SwapScreenBuffer();
        long now = Stopwatch.GetTimestamp();
        if (_frameRate > 0)
        {
            double wait = Stopwatch.GetElapsedTime(now, _nextPresent).TotalSeconds;
            if (wait > 0)
            {
                Rl.WaitTime(wait);
                _paceTicks += Stopwatch.GetTimestamp() - now;
                now = _nextPresent;
            }
            // After a slow frame the schedule restarts from now rather than rushing to catch up.
            _nextPresent = now + Stopwatch.Frequency / _frameRate;
        }
        _presentTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>True when OpenGL will be Mesa's CPU rasteriser: forced by the environment, or Linux without a GPU render node.</summary>
    private static bool SoftwareGlLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" ||
            Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe")
        {
            return true;
        }
        return OperatingSystem.IsLinux() &&
               (!Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0);
    }

    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private void ReportScreen()
    {
        // PERF: asking which monitor the window is on and its size takes about ten round trips to the display
        // server, a millisecond or more of the main thread on a busy machine; it is asked when the window
        // changes and otherwise once every couple of seconds, in case the window was dragged to another monitor.
        if (_screenReports++ % MonitorCheckFrames == 0 || Rl.IsWindowResized())
        {
            int monitor = Rl.GetCurrentMonitor();
            int w = Rl.GetMonitorWidth(monitor), h = Rl.GetMonitorHeight(monitor);
            // Some virtual displays report no monitor; the window's size is the best guess then.
            Screen.SetNative(w > 0 ? w : Rl.GetScreenWidth(), h > 0 ? h : Rl.GetScreenHeight(), allowFullScreen: !_options.Windowed);
        }
        Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight(), Rl.IsWindowFullscreen());
    }

    private void ApplyDisplayRequests()
    {
        if (Screen.TakeRequest() is not { } request || request == _applied)
        {
            // A mode the display would not take exactly is asked for again each frame; it is tried once.
            return;
        }
        _applied = request;
        _screenReports = 0;
        if (request.Width <= 0 || request.Height <= 0 || request.Width > 16384 || request.Height > 16384)
        {
            Log.Warning($"ignored a resolution request of {request.Width}x{request.Height}");
            return;
        }
        // The window changes under the frame still waiting to be shown, so show it first.
        PresentPending();
        bool full = request.FullScreen && !_options.Windowed;
        if (Rl.IsWindowFullscreen() && !full)
        {
            Rl.ToggleFullscreen();
        }
        Rl.SetWindowSize(request.Width, request.Height);
        if (full && !Rl.IsWindowFullscreen())
        {
            Rl.ToggleFullscreen();
        }
    }

    private void ApplyCursor()
    {
        if (Cursor.locked == _cursorLocked)
        {
            return;
        }
        _cursorLocked = Cursor.locked;
        if (_cursorLocked)
        {
            Rl.DisableCursor();
        }
        else
        {
            Rl.EnableCursor();
        }
    }

    private void ApplyFrameRate() =>
        _frameRate = _options.Unthrottled ? 0 : Time.targetFrameRate > 0 ? Time.targetFrameRate : DefaultFrameRate;

    /// <summary>Saves the screenshots the script asked for by now; whether there were any.</summary>
    private bool TakeScriptScreenshots()
    {
        bool taken = false;
        if (_options.Script is InputScript script)
        {
            while (script.Screenshots.TryDequeue(out var path))
            {
                SaveScreenshot(path);
                taken = true;
            }
        }
        return taken;
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            bool saved = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (!saved)
            {
                Log.Warning($"could not save the screenshot '{path}'");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"could not save the screenshot '{path}': {e.Message}");
        }
    }
}
