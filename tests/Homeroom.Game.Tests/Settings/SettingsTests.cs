/*
 * Checks that saved settings reach the screen, lights, sound and cameras, and that bad saved
 * values do no harm. Tests put values into SettingsStore before a scene is loaded, step the host
 * so that the components act, then read the result from static state or from the component.
 * LoadConfig builds the settings menu with its dropdown and toggle wired to the menu's handlers,
 * so changing a control in a test runs the same path as a player's choice. Much of the state is
 * static, so each test starts with GlobalState.Reset.
 */
using Homeroom.Engine.Audio;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.Settings;
using Homeroom.Game.Online;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Tests.Settings;

public sealed class SettingsTests
{
    [Fact]
    public void A_chosen_resolution_is_requested_once_and_again_after_a_restart()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost(width: 1920, height: 1080);
        var config = LoadConfig(host);
        Assert.Equal("1920x1080(Native)", config.Resolution_drop!.options[ConfigMenu.NativeIndex]);
        Assert.Null(Screen.RequestedResolution);

        // Setting the value fires onValueChanged, which calls ChangeRes; entry 1 is 1280x720.
        config.Resolution_drop.value = 1;
        host.Step();
        Assert.Equal((1280, 720, true), Screen.TakeRequest());
        // Taking the request does not resize anything here, so the test plays the window's part.
        // Three more frames then show that a size already reached is not requested again.
        Screen.SetSize(1280, 720, true);
        host.Step(3);
        Assert.Null(Screen.RequestedResolution);

        // A new run starts in a window of its own size; the saved entry is asked for again.
        Screen.SetSize(1920, 1080, false);
        // Loading the menu anew without a reset stands for the restart: the store keeps entry 1
        // while the window has another size.
        config = LoadConfig(host);
        Assert.Equal(1, config.Resolution_drop!.value);
        host.Step();
        Assert.Equal((1280, 720, true), Screen.TakeRequest());
    }

    [Fact]
    public void A_size_the_monitor_cannot_show_falls_back_to_its_own_size_with_one_log_line()
    {
        GlobalState.Reset();
        // Entry 3 is 2160x1080, larger than the 1280x720 monitor given to the host below.
        SettingsStore.SetInt(SavedKeys.Resolution, 3);
        using var log = LogCapture.Start();
        using var host = new HeadlessHost(width: 1280, height: 720);
        // The window starts at neither the stored size nor the monitor's, so the fallback to
        // 1280x720 has to show up as a request.
        Screen.SetSize(800, 480, false);
        LoadConfig(host);
        host.Step(3);
        Assert.Equal((1280, 720, true), Screen.TakeRequest());
        Assert.Single(log.Lines, line => line.Contains("2160x1080"));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_resolution_outside_the_list_requests_nothing_and_is_logged_once(int stored)
    {
        GlobalState.Reset();
        SettingsStore.SetInt(SavedKeys.Resolution, stored);
        using var log = LogCapture.Start();
        using var host = new HeadlessHost();
        Screen.SetSize(800, 480, false);
        LoadConfig(host);
        // Several frames pass so that a message written every frame would be counted more than
        // once.
        host.Step(5);
        Assert.Null(Screen.RequestedResolution);
        Assert.Single(log.Lines, line => line.Contains(SavedKeys.Resolution));
        // The bad number stays in the store: reading it must not overwrite it.
        Assert.Equal(stored, SettingsStore.GetInt(SavedKeys.Resolution));
    }

    [Fact]
    public void A_stored_shadows_value_of_2_changes_neither_the_toggle_nor_the_switch()
    {
        GlobalState.Reset();
        SettingsStore.SetInt(SavedKeys.Shadows, 2);
        // The switch starts on and the toggle off. With opposite values, copying one to the other,
        // or reading 2 as on or off, would change at least one of them.
        ConfigMenu._shadow = true;
        using var host = new HeadlessHost();
        var config = LoadConfig(host, toggleOn: false);
        host.Step(2);
        Assert.False(config._shadowsToggle!.isOn);
        Assert.True(ConfigMenu._shadow);
        Assert.Equal(2, SettingsStore.GetInt(SavedKeys.Shadows));
    }

    [Fact]
    public void Shadows_off_give_the_light_strength_0_and_on_again_its_exact_scene_strength()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        Light? light = null;
        var config = LoadConfig(host, toggleOn: true, also: scene =>
        {
            var sun = new GameObject(scene, "Sun");
            light = sun.AddComponent<Light>();
            // An uneven strength shows that switching back on restores the scene's own value and
            // not a fixed one such as 1.
            light.shadowStrength = 0.63f;
            sun.AddComponent<ConfigPortable>()._light = light;
        });
        host.Step(2);
        Assert.Equal(0.63f, light!.shadowStrength);
        config._shadowsToggle!.isOn = false;
        host.Step();
        Assert.Equal(0f, light.shadowStrength);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, SettingsStore.GetInt(SavedKeys.Shadows, -1));
        config._shadowsToggle.isOn = true;
        host.Step();
        Assert.Equal(0.63f, light.shadowStrength);
    }

    [Fact]
    public void MainSound_without_sliders_applies_the_saved_volumes()
    {
        GlobalState.Reset();
        SettingsStore.SetFloat(SavedKeys.Sound, 0.3f);
        SettingsStore.SetFloat(SavedKeys.Music, 0.5f);
        using var host = new HeadlessHost();
        AudioSource? music = null;
        host.Load(scene =>
        {
            var go = new GameObject(scene, "Sound");
            music = go.AddComponent<AudioSource>();
            go.AddComponent<MainSound>()._musicSource = music;
        });
        host.Step();
        Assert.Equal(0.3f, AudioListener.volume);
        Assert.Equal(0.5f, music!.volume);
        // The listener volume is static, so the test resets once more at its end to keep 0.3 from
        // reaching other tests.
        GlobalState.Reset();
    }

    /// <summary>
    /// Finite values move to the nearer end of their range: 30 to 90 for the field of view, 0.5 to
    /// 1 for the render scale, 0 to 1 for volumes. NaN has no nearer end, so it gives the default:
    /// 40, 0.6, or 1 for the sound.
    /// </summary>
    [Theory]
    [InlineData(SavedKeys.FOV, -5f, 30f)]
    [InlineData(SavedKeys.FOV, 10_000f, 90f)]
    [InlineData(SavedKeys.FOV, float.NaN, 40f)]
    [InlineData(SavedKeys.Sound, float.NaN, 1f)]
    [InlineData(SavedKeys.Sound, 7f, 1f)]
    [InlineData(SavedKeys.Music, -1f, 0f)]
    [InlineData(SavedKeys.RenderScale, 9f, 1f)]
    [InlineData(SavedKeys.RenderScale, 0.1f, 0.5f)]
    [InlineData(SavedKeys.RenderScale, float.NaN, 0.6f)]
    public void A_bad_stored_number_is_clamped_or_ignored_with_one_log_line(string key, float stored, float used)
    {
        GlobalState.Reset();
        SettingsStore.SetFloat(key, stored);
        using var log = LogCapture.Start();
        // The two volumes share one reader that takes its default from the caller, so the key has
        // to be matched with its own default here.
        float read = key switch
        {
            SavedKeys.FOV => SettingsValues.ReadFOV(),
            SavedKeys.RenderScale => SettingsValues.ReadRenderScale(),
            _ => SettingsValues.ReadVolume(key, key == SavedKeys.Sound ? SavedKeys.SoundDefault : SavedKeys.MusicDefault),
        };
        Assert.Equal(used, read);
        Assert.Single(log.Lines, line => line.Contains(key));
    }

    [Fact]
    public void A_stored_volume_of_another_type_is_ignored()
    {
        GlobalState.Reset();
        // The key holds text where a float is expected; the reader must answer with the default
        // and log one line instead of throwing.
        SettingsStore.SetString(SavedKeys.Sound, "loud");
        using var log = LogCapture.Start();
        Assert.Equal(1f, SettingsValues.ReadVolume(SavedKeys.Sound, SavedKeys.SoundDefault));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Online_the_field_of_view_goes_to_the_owned_camera_only()
    {
        GlobalState.Reset();
        SettingsStore.SetFloat(SavedKeys.FOV, 55f);
        // The multiplayer flag and the bridge are both static, so the finally block resets them
        // even when an assertion fails.
        isMultiplayer.isMultiplayerGame = true;
        var bridge = new OwnershipBridge();
        NetworkView.Bridge = bridge;
        try
        {
            using var host = new HeadlessHost();
            OrbitCamera? mine = null, theirs = null;
            host.Load(scene =>
            {
                // The other player's rig is created first, so code that simply took the first
                // camera with the tag would change the wrong one.
                theirs = Rig(scene, "Theirs", bridge, owned: false);
                mine = Rig(scene, "Mine", bridge, owned: true);
                new GameObject(scene, "Settings").AddComponent<FOVswitch>();
            });
            host.Step();
            Assert.Equal(55f, mine!.FieldOfView);
            // The other camera keeps 40, which differs from the stored 55, so a change to it would
            // be seen.
            Assert.Equal(40f, theirs!.FieldOfView);
        }
        finally
        {
            GlobalState.Reset();
        }
    }

    private static OrbitCamera Rig(Scene scene, string name, OwnershipBridge bridge, bool owned)
    {
        var go = new GameObject(scene, name) { tag = Tags.FreeLook };
        var view = go.AddComponent<NetworkView>();
        if (owned)
        {
            // Ownership is registered while the scene is still being built, before any frame runs
            // in which FOVswitch could ask for it.
            bridge.Owned.Add(view);
        }
        return go.AddComponent<OrbitCamera>();
    }

    private static ConfigMenu LoadConfig(HeadlessHost host, bool toggleOn = true, Action<Scene>? also = null)
    {
        ConfigMenu? config = null;
        host.Load(scene =>
        {
            // Extra objects are created before the menu, so they already exist when the menu is
            // added.
            also?.Invoke(scene);
            var go = new GameObject(scene, "Config");
            config = go.AddComponent<ConfigMenu>();
            var dropdown = new GameObject(scene, "Resolution", go.transform).AddComponent<Dropdown>();
            dropdown.options.AddRange(ConfigMenu.Labels());
            // The handlers stand in for the links a scene would hold between the controls and the
            // menu. They capture config, which is set above before either control can fire.
            dropdown.onValueChanged = _ => config.ChangeRes();
            config.Resolution_drop = dropdown;
            var toggle = new GameObject(scene, "Shadows", go.transform).AddComponent<Toggle>();
            // The starting state is set without notice, so building the menu does not count as a
            // player's choice and writes nothing to the store.
            toggle.SetIsOnWithoutNotify(toggleOn);
            toggle.onValueChanged = _ => config.ChangeShadows();
            config._shadowsToggle = toggle;
        });
        return config!;
    }

    /// <summary>
    /// A bridge that is always in a room and decides ownership by membership in a set that the test
    /// fills. Calls to send or destroy are ignored, and no player is ever found.
    /// </summary>
    private sealed class OwnershipBridge : INetworkBridge
    {
        public HashSet<NetworkView> Owned { get; } = [];

        public bool InRoom => true;

        public bool IsMine(NetworkView view) => Owned.Contains(view);

        public INetworkPlayer? GetPlayer(int actorNumber) => null;

        public void SendRpc(NetworkView view, string method, object?[] args)
        {
        }

        public void OnViewDestroyed(NetworkView view)
        {
        }
    }
}
