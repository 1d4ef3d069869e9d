using Homeroom.Engine.Input;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Core;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// One frame of the engine, the same for the window and the headless host: input, Awake/Start,
/// fixed steps (FixedUpdate, physics, trigger stays), Update, systems, routines, LateUpdate;
/// the host draws; then <see cref="EndFrame"/> runs destroys and a requested scene load.
/// </summary>
public static class GameLoop
{
    private static float _accumulator;

    /// <summary>At most this many fixed steps per frame, so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 40;

    /// <summary>Runs everything of a frame up to drawing. realDeltaTime is the wall-clock frame time.</summary>
    public static void Update(float realDeltaTime)
    {
        var scene = SceneManager.ActiveScene;
        Time.frameCount++;
        Time.unscaledDeltaTime = Math.Clamp(realDeltaTime, 0f, Time.MaxFrameTime);
        Time.unscaledTime += Time.unscaledDeltaTime;
        float scaled = Time.unscaledDeltaTime * Math.Max(0f, Time.timeScale);

        Input.BeginFrame();
        VirtualInput.BeginFrame();
        if (scene != null)
        {
            UIPointer.Process(scene);
            UINavigation.Process(scene);
        }
        Gamepad.ReportButtons();
        VirtualInput.Merge();
        if (scene == null)
        {
            return;
        }

        scene.FlushPending();

        _accumulator += scaled;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        while (_accumulator >= step - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            Time.deltaTime = step;
            Time.fixedTime += step;
            scene.RunFixedUpdate();
            scene.SystemsFixedStep(step);
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            _accumulator = 0f;
        }

        Time.time += scaled;
        Time.deltaTime = scaled;
        scene.FlushPending();
        scene.RunUpdate();
        scene.SystemsUpdate(scaled);
        scene.Routines.Tick();
        scene.RunLateUpdate();
        scene.SystemsLateUpdate(scaled);
    }

    /// <summary>After drawing: deferred destroys, then a requested scene load.</summary>
    public static void EndFrame()
    {
        SceneManager.ActiveScene?.ProcessDestroys();
        SceneManager.ProcessRequest();
        Settings.SettingsStore.Tick(Time.unscaledTime);
    }

    /// <summary>Both halves of a frame, for hosts that draw nothing.</summary>
    public static void Step(float realDeltaTime)
    {
        Update(realDeltaTime);
        EndFrame();
    }

    internal static void ResetAccumulator() => _accumulator = 0f;
}
