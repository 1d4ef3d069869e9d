using Homeroom.Engine.Input;
using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Hosting;

/// <summary>
/// Runs scenes with no window: build a scene in code, step frames of a fixed length, drive input
/// through <see cref="Input"/>, read state. Made and disposed, it resets the loop's state (<see cref="GlobalState.ResetLoop"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        GlobalState.ResetLoop();
        FrameTime = frameTime;
        Screen.SetSize(width, height, false);
        Screen.SetNative(width, height, allowFullScreen: true);
        Screen.TakeRequest();
        global::Homeroom.Engine.Input.Input.AddSource(Input);
    }

    public float FrameTime { get; set; }

    /// <summary>The scripted input the frames read.</summary>
    public ScriptedInput Input { get; } = new();

    public Scene Scene => SceneManager.GetActiveScene();

    /// <summary>Makes an empty scene active and lets build fill it; Awake and Start run for what it made.</summary>
    public Scene Load(Action<Scene> build, string name = "Test") => SceneManager.LoadNow(new Scene(name), build);

    /// <summary>Loads a registered scene by name.</summary>
    public Scene Load(string sceneName) => SceneManager.LoadNow(sceneName);

    /// <summary>Runs this many frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Step(FrameTime);
        }
    }

    /// <summary>Runs frames until this much real (unscaled) time has passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Holds a key for this many frames, then releases it.</summary>
    public void HoldFor(KeyCode key, int frames)
    {
        Input.Hold(key);
        Step(frames);
        Input.Release(key);
    }

    public void Dispose() => GlobalState.ResetLoop();
}
