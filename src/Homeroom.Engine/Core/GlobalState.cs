using Homeroom.Engine.Audio;
using Homeroom.Engine.Input;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Core;

using Input = Homeroom.Engine.Input.Input;

/// <summary>
/// Every piece of process-wide state, in one place. <see cref="ResetLoop"/> is what a new frame loop needs
/// (the headless host calls it when made and disposed); <see cref="Reset"/> puts everything back to its
/// program-start value, tests call it between cases. State kept outside the engine joins through
/// <see cref="Register"/>.
/// </summary>
public static class GlobalState
{
    private static readonly List<Action> Registered = [];

    /// <summary>Adds a reset of state the engine does not own (the game's statics, the online session); once per delegate.</summary>
    public static void Register(Action reset)
    {
        if (!Registered.Contains(reset))
        {
            Registered.Add(reset);
        }
    }

    /// <summary>The loop's state: scenes, time, input, pointer and focus, cursor, platform flags, render path.</summary>
    public static void ResetLoop()
    {
        SceneManager.Reset();
        Time.Reset();
        GameLoop.ResetAccumulator();
        Input.Reset();
        VirtualInput.Reset();
        UIPointer.Reset();
        UINavigation.Reset();
        InputField.ResetFocus();
        OnScreenKeyboard.Reset();
        Application.Reset();
        Cursor.locked = false;
        GraphicsSettings.defaultRenderPipeline = null;
    }

    /// <summary>
    /// Everything: the loop's state, the settings store (in memory, empty), the log's sink, the network bridge,
    /// the scene look, gravity, the listener's volumes, then every registered reset.
    /// </summary>
    public static void Reset()
    {
        ResetLoop();
        SettingsStore.UseMemoryOnly();
        Log.Reset();
        NetworkView.Bridge = null;
        RenderSettings.Reset();
        Physics.Physics.gravity = Physics.Physics.DefaultGravity;
        AudioListener.Reset();
        foreach (var reset in Registered)
        {
            reset();
        }
    }
}
