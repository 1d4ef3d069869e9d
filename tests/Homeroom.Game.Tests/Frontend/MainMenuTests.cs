/*
 * Checks what the main menu does on load and where its buttons lead, plus the CanvasSwitch helper.
 * Tests of the whole menu go through MenuFixture, whose callback runs before the scene loads; the
 * two that need only a few objects build a small scene in their own host after resetting the
 * global state.
 */
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Game.Frontend;

namespace Homeroom.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    [Fact]
    public void Without_a_name_entry_the_greeting_is_Hi_and_the_mark()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        Label? label = null;
        host.Load(scene =>
        {
            var go = new GameObject(scene, "Menu");
            label = go.AddComponent<Label>();
            // The scene holds no Name component, so nothing stands between "Hi " and "!".
            go.AddComponent<MainMenu>()._textName = label;
        });
        host.Step();
        Assert.Equal("Hi !", label!.text);
    }

    [Fact]
    public void The_menu_puts_time_back_to_normal_and_its_buttons_lead_to_their_scenes()
    {
        using var menu = new MenuFixture(() =>
        {
            // Slowed before the menu loads, so a scale of 1 afterwards must come from the menu
            // itself. The empty bedroom lets New Game change scene without building a real room.
            Time.timeScale = 0.05f;
            SceneManager.Register(MainMenu.Bedroom, static _ => { });
        });
        Assert.Equal(1f, Time.timeScale);

        menu.Click(menu.Button("Credits"));
        Assert.True(menu.Menu._creditsCut!.activeSelf);
        menu.Click(menu.Button("Close"));
        Assert.False(menu.Menu._creditsCut.activeSelf);

        menu.Click(menu.Button("Multiplayer"));
        Assert.True(menu.Menu._multiplayerMenu!.activeSelf);
        menu.Click(menu.Button("Back"));
        Assert.False(menu.Menu._multiplayerMenu.activeSelf);

        menu.Click(menu.Button("New Game"));
        Assert.Equal(MainMenu.Bedroom, SceneManager.ActiveScene!.name);
    }

    [Fact]
    public void The_tutorial_button_resets_the_tutorial_even_after_it_was_completed()
    {
        using var menu = new MenuFixture(() => SceneManager.Register(MainMenu.TutorialScene, static _ => { }));
        // Marked complete once the menu is already up; the button must stay clickable all the
        // same.
        SettingsStore.SetInt(SavedKeys.TutorialComplete, 1);
        var button = menu.Button("Tutorial");
        Assert.True(button.interactable);
        menu.Click(button);
        // The fallback of -1 tells a stored 0 apart from a key that was merely deleted.
        Assert.Equal(0, SettingsStore.GetInt(SavedKeys.TutorialComplete, -1));
        Assert.Equal(MainMenu.TutorialScene, SceneManager.ActiveScene!.name);
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var menu = new MenuFixture();
        menu.Click(menu.Button("Quit"));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_canvas_switch_stops_drawing_an_image_but_switches_other_objects_off()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        GameObject? picture = null, panel = null;
        CanvasSwitch? toggle = null;
        host.Load(scene =>
        {
            picture = new GameObject(scene, "Picture");
            picture.AddComponent<Image>();
            panel = new GameObject(scene, "Panel");
            panel.AddComponent<Panel>();
            toggle = new GameObject(scene, "Switch").AddComponent<CanvasSwitch>();
            toggle._obj.AddRange([picture, panel]);
        });
        // True means hide: the object with an Image stays active and loses only its drawing, while
        // the one without an Image is deactivated whole. False reverses both.
        toggle!.Enable(true);
        Assert.True(picture!.activeSelf);
        Assert.False(picture.GetComponent<Image>()!.enabled);
        Assert.False(panel!.activeSelf);
        toggle.Enable(false);
        Assert.True(picture.GetComponent<Image>()!.enabled);
        Assert.True(panel.activeSelf);
    }
}
