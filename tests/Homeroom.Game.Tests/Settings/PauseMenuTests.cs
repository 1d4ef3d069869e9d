/*
 * Drives the pause panel with key taps, clicks and controller buttons, and checks what that does
 * to the time scale, the cursor, the saved settings and the orbit camera. Each test builds its own
 * PauseFixture; one that needs a starting condition, such as an online game or a saved value,
 * passes it as the callback that runs after the host starts and before the scene loads. Much of
 * the checked state is static, and the time scale is mostly read a frame after the input that
 * changes it.
 */
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.Online;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Tests.Settings;

public sealed class PauseMenuTests
{
    [Fact]
    public void A_first_run_writes_every_default_and_inverts_only_the_vertical_look()
    {
        using var play = new PauseFixture();
        // The fallback of -1 is no valid setting here, so getting 1 or 0 proves that a value was
        // really stored.
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.InvertY, -1));
        Assert.Equal(0, SettingsStore.GetInt(SavedKeys.InvertX, -1));
        Assert.Equal(4, SettingsStore.GetInt(SavedKeys.Resolution, -1));
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.Shadows, -1));
        Assert.Equal(40f, SettingsStore.GetFloat(SavedKeys.FOV));
        Assert.Equal(1f, SettingsStore.GetFloat(SavedKeys.Sound));
        Assert.Equal(0.6f, SettingsStore.GetFloat(SavedKeys.Music));
        Assert.Equal(0.6f, SettingsStore.GetFloat(SavedKeys.RenderScale));
        Assert.True(play.Camera.YAxis.Invert);
        Assert.False(play.Camera.XAxis.Invert);
        Assert.True(play.Pause._yToggle!.isOn);
        Assert.False(play.Pause._xToggle!.isOn);
        Assert.True(ConfigMenu._shadow);
        Assert.Equal(PausePanel.NoMission, play.Pause._missionText!.text);
    }

    [Fact]
    public void The_speed_button_takes_effect_on_closing_and_alternates_between_double_and_normal()
    {
        using var play = new PauseFixture();
        play.TapEscape();
        play.Host.Step();
        Assert.True(play.Pause.isPaused);
        Assert.Equal(PauseMenu.PausedTimeScale, Time.timeScale);
        play.Click(play.Widget<Button>(PauseMenu.NormalSpeedCaption));
        Assert.Equal(PauseMenu.DoubleSpeedCaption, play.Pause._speedText!.text);
        // Choosing a speed changes only the caption for now; the game keeps the paused scale until
        // the panel closes.
        Assert.Equal(PauseMenu.PausedTimeScale, Time.timeScale);
        play.TapEscape();
        play.Host.Step();
        Assert.Equal(2f, Time.timeScale);

        play.TapEscape();
        // The button is looked up by object name, which stays the normal-speed caption even while
        // its text shows the double-speed one.
        play.Click(play.Widget<Button>(PauseMenu.NormalSpeedCaption));
        play.TapEscape();
        play.Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_pressed_twice_in_a_row_opens_and_closes_and_restores_the_speed()
    {
        using var play = new PauseFixture();
        // This static holds the speed that closing the panel returns to. Using 2 tells a true
        // restore from a plain reset to 1.
        GameManager._timeScale = 2f;
        play.TapEscape();
        play.Host.Step();
        play.TapEscape();
        play.Host.Step();
        Assert.False(play.Pause.isPaused);
        Assert.False(play.Pause._pauseMenu!.activeSelf);
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void Menu_from_the_open_panel_runs_the_main_menu_at_normal_speed()
    {
        using var play = new PauseFixture();
        play.TapEscape();
        // The panel is still open at the click, so the scene changes while the game is slowed. The
        // later check shows that the slow scale does not carry over into the menu.
        play.Click(play.Widget<Button>("Menu"));
        Assert.Equal(MainMenuScene.Name, SceneManager.ActiveScene!.name);
        play.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Cursor.locked);
    }

    [Fact]
    public void Online_the_panel_opens_but_does_not_slow_the_game()
    {
        using var play = new PauseFixture(() => isMultiplayer.isMultiplayerGame = true);
        // The request reaches the engine for one frame at most.
        play.TapEscape();
        play.Host.Step(2);
        Assert.True(play.Pause.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Each_click_on_an_invert_toggle_flips_once_and_saves_and_setting_it_from_code_calls_nothing()
    {
        // The saved 0 is the opposite of the first-run default of 1, so a toggle that is off
        // proves the stored value was read and not overwritten.
        using var play = new PauseFixture(() => SettingsStore.SetInt(SavedKeys.InvertY, 0));
        Assert.False(play.Pause.InvertY);
        Assert.False(play.Pause._yToggle!.isOn);

        play.TapEscape();
        play.Click(play.Pause._yToggle);
        Assert.True(play.Pause.InvertY);
        Assert.True(play.Camera.YAxis.Invert);
        // A handler that ran twice for one click would have put this back to 0.
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.InvertY, -1));
        // Two separate clicks cancel out: the setting goes from 0 to 1 and back to 0, and the
        // store must follow to the end.
        play.Click(play.Pause._xToggle!);
        play.Click(play.Pause._xToggle!);
        Assert.False(play.Pause.InvertX);
        Assert.Equal(0, SettingsStore.GetInt(SavedKeys.InvertX, -1));

        play.Pause._yToggle.SetIsOnWithoutNotify(false);
        // Only the widget changed; the setting stays on because no callback ran.
        Assert.True(play.Pause.InvertY);
    }

    [Fact]
    public void The_cursor_is_captured_in_play_free_while_paused_and_Escape_in_a_text_field_does_not_pause()
    {
        using var play = new PauseFixture();
        Assert.True(Cursor.locked);
        play.TapEscape();
        Assert.False(Cursor.locked);
        play.Click(play.Widget<Button>("Resume"));
        Assert.False(play.Pause.isPaused);
        Assert.True(Cursor.locked);

        var field = UiFieldIn(play);
        // The field sits inside the pause window, so the panel has to be open before the field can
        // be clicked.
        play.TapEscape();
        play.Click(field);
        Assert.True(Input.keyboardCaptured);
        play.Host.Input.Tap(KeyCode.Escape);
        play.Host.Step();
        // The panel was already open, so the field taking Escape shows in the panel staying open
        // instead of closing.
        Assert.True(play.Pause.isPaused);
    }

    [Fact]
    public void Start_on_a_controller_opens_and_closes_the_panel()
    {
        using var play = new PauseFixture();
        play.Press(GamepadButton.Start);
        Assert.True(play.Pause.isPaused);
        // The button is held and not released, which shows that the press itself closes the panel.
        play.Host.Input.HoldButton(GamepadButton.Start);
        play.Host.Step();
        Assert.False(play.Pause.isPaused);
    }

    [Fact]
    public void The_d_pad_walks_the_open_panel_and_A_presses_the_selection()
    {
        using var play = new PauseFixture();
        play.TapEscape();
        void Pad(GamepadButton button) => play.Press(button);
        Pad(GamepadButton.DpadDown);
        Assert.Same(play.Widget<Button>(PauseMenu.NormalSpeedCaption), UINavigation.Selected);
        Pad(GamepadButton.DpadDown);
        Assert.Same(play.Pause._yToggle, UINavigation.Selected);
        Pad(GamepadButton.A);
        // Inverted vertical look is on by default in a first run, so one press of A turns it off.
        Assert.False(play.Pause.InvertY);
        Pad(GamepadButton.DpadUp);
        Pad(GamepadButton.DpadUp);
        Pad(GamepadButton.DpadUp);
        Assert.Same(play.Widget<Button>("Resume"), UINavigation.Selected);
        Pad(GamepadButton.A);
        Assert.False(play.Pause.isPaused);
    }

    /// <summary>
    /// Adds a text field as a child of the pause window, so it shows and takes clicks only while
    /// the panel is open.
    /// </summary>
    private static InputField UiFieldIn(PauseFixture play)
    {
        var window = play.Pause._pauseMenu!.transform;
        return Content.Ui.UiKit.Field(play.Host.Scene, window, "", new System.Numerics.Vector2(0.5f, 1f),
            new System.Numerics.Vector2(0f, -20f), new System.Numerics.Vector2(300f, 30f), 10);
    }
}
