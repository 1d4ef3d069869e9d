/*
 * Checks that one call to GlobalState.Reset undoes changes to the engine's process-wide state. A
 * table pairs each piece's name with a delegate that reads it, and the test takes three snapshots
 * through that table: after a first reset, after every piece has been changed, and after a second
 * reset. Comparing them index by index shows both that each piece really moved and that it came
 * back. A new row in the table therefore also needs a line in the test that moves it off its
 * default.
 */
using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Input;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Engine.UI;
using PhysicsWorldSettings = Homeroom.Engine.Physics.Physics;

namespace Homeroom.Engine.Tests.Core;

using Input = Homeroom.Engine.Input.Input;

public sealed class GlobalStateTests
{
    /// <summary>
    /// Stands for state owned outside the engine, which takes part in the reset only through the
    /// callback given to GlobalState.Register.
    /// </summary>
    private static int _registered;

    /// <summary>Every process-wide piece, read as a value; the reset must bring each back.</summary>
    private static readonly (string Name, Func<object?> Read)[] Pieces =
    [
        ("Time.time", () => Time.time),
        ("Time.frameCount", () => Time.frameCount),
        ("Time.timeScale", () => Time.timeScale),
        ("Time.fixedDeltaTime", () => Time.fixedDeltaTime),
        ("Time.targetFrameRate", () => Time.targetFrameRate),
        ("Input key", () => Input.GetKey(KeyCode.W)),
        ("VirtualInput key", () => VirtualInput.GetKey(KeyCode.W)),
        ("SceneManager.ActiveScene", () => SceneManager.ActiveScene),
        ("SceneManager.IsLoading", () => SceneManager.IsLoading),
        ("SettingsStore.FilePath", () => SettingsStore.FilePath),
        ("SettingsStore value", () => SettingsStore.HasKey("Mission")),
        ("Log.Sink", () => Log.Sink),
        ("NetworkView.Bridge", () => NetworkView.Bridge),
        ("RenderSettings.ambientColor", () => RenderSettings.ambientColor),
        ("RenderSettings.skyTop", () => RenderSettings.skyTop),
        ("RenderSettings.skyHorizon", () => RenderSettings.skyHorizon),
        ("RenderSettings.fogDistance", () => RenderSettings.fogDistance),
        ("RenderSettings.shadowsEnabled", () => RenderSettings.shadowsEnabled),
        ("RenderSettings.renderScale", () => RenderSettings.renderScale),
        ("RenderSettings.antialiasing", () => RenderSettings.antialiasing),
        ("Physics.gravity", () => PhysicsWorldSettings.gravity),
        ("AudioListener.volume", () => AudioListener.volume),
        ("AudioListener.musicVolume", () => AudioListener.musicVolume),
        ("Cursor.locked", () => Cursor.locked),
        ("GraphicsSettings.defaultRenderPipeline", () => GraphicsSettings.defaultRenderPipeline),
        ("Application.isMobilePlatform", () => Application.isMobilePlatform),
        ("Application.QuitRequested", () => Application.QuitRequested),
        ("a registered piece", () => _registered),
    ];

    [Fact]
    public void Every_piece_set_away_from_its_default_comes_back_with_one_reset()
    {
        var dir = Directory.CreateTempSubdirectory("homeroom-state").FullName;
        try
        {
            // Registering comes before the first reset, and the defaults are read after it, so
            // values left behind by other tests cannot pass for defaults.
            GlobalState.Register(ResetRegistered);
            GlobalState.Reset();
            var defaults = Read();

            // Created after the defaults are read, so nothing its set-up changes can slip into
            // them. Being declared inside the try block, it is disposed before the finally block
            // runs.
            using var host = new HeadlessHost();
            SceneManager.Register("Elsewhere", static _ => { });
            host.Input.Hold(KeyCode.W);
            host.Load(static _ => { });
            // Running frames is what moves Time.time and Time.frameCount, which the test does not
            // assign directly.
            host.Step(3);
            // Requested after the last step, so the load is still pending when the second snapshot
            // is taken and IsLoading differs from its default. A further step here would complete
            // the load.
            SceneManager.LoadScene("Elsewhere");
            Time.timeScale = 2f;
            Time.fixedDeltaTime = 0.05f;
            Time.targetFrameRate = 30;
            SettingsStore.Open(dir);
            SettingsStore.SetInt("Mission", 2);
            Log.Sink = static _ => { };
            NetworkView.Bridge = new NoBridge();
            RenderSettings.ambientColor = new Color(1, 2, 3);
            RenderSettings.skyTop = new Color(4, 5, 6);
            RenderSettings.skyHorizon = new Color(7, 8, 9);
            RenderSettings.fogDistance = 0f;
            RenderSettings.shadowsEnabled = false;
            RenderSettings.renderScale = 0.6f;
            RenderSettings.antialiasing = true;
            PhysicsWorldSettings.gravity = Vector3.Zero;
            AudioListener.volume = 0.2f;
            AudioListener.musicVolume = 0.3f;
            Cursor.locked = true;
            GraphicsSettings.defaultRenderPipeline = new RenderPipelineAsset();
            Application.isMobilePlatform = true;
            Application.Quit();
            _registered = 7;

            var changed = Read();
            GlobalState.Reset();
            var after = Read();

            for (int i = 0; i < Pieces.Length; i++)
            {
                // Without this check a piece that nobody changed would pass the next assertion
                // whether or not the reset handles it.
                Assert.False(Equals(defaults[i], changed[i]), $"{Pieces[i].Name} was not moved off its default");
                Assert.True(Equals(defaults[i], after[i]), $"{Pieces[i].Name} is {after[i]} after the reset, not {defaults[i]}");
            }
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit these values. It
            // precedes the delete so that the settings store no longer points into the directory
            // being removed.
            GlobalState.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Slot i of the result belongs to Pieces[i], which lets snapshots be compared by index. Value
    /// types are boxed as copies, so later changes do not alter an earlier snapshot.
    /// </summary>
    private static object?[] Read()
    {
        var values = new object?[Pieces.Length];
        for (int i = 0; i < Pieces.Length; i++)
        {
            values[i] = Pieces[i].Read();
        }
        return values;
    }

    private static void ResetRegistered() => _registered = 0;

    /// <summary>
    /// Only the identity of an instance matters here: the snapshots compare the bridge reference
    /// with the default one.
    /// </summary>
    private sealed class NoBridge : INetworkBridge
    {
        public bool InRoom => false;

        public bool IsMine(NetworkView view) => true;

        public INetworkPlayer? GetPlayer(int actorNumber) => null;

        public void SendRpc(NetworkView view, string method, object?[] args) { }

        public void OnViewDestroyed(NetworkView view) { }
    }
}
