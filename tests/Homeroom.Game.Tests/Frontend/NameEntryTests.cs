/*
 * Covers the player's name from the settings store to the menu greeting, and the panel where it is
 * typed. MenuFixture loads the menu, which reads the saved name or falls back to Sakura.
 * Confirming stores the name, locks the field and starts a timed routine that shows "Ok!" and then
 * closes and unlocks the panel.
 */
using Homeroom.Engine.Settings;
using Homeroom.Game.Frontend;

namespace Homeroom.Game.Tests.Frontend;

public sealed class NameEntryTests
{
    [Fact]
    public void A_first_run_is_Sakura_and_a_saved_name_comes_back()
    {
        using (var menu = new MenuFixture())
        {
            Assert.Equal("Sakura", Name._PlayerName);
            Assert.Equal("Sakura", SettingsStore.GetString(SavedKeys.Name));
            Assert.Equal("Hi Sakura!", menu.Menu._textName!.text);
        }
        // The name is saved in the callback, before the scene loads, because the menu picks it up
        // while starting.
        using (var menu = new MenuFixture(() => SettingsStore.SetString(SavedKeys.Name, "Mia")))
        {
            Assert.Equal("Mia", Name._PlayerName);
            Assert.Equal("Hi Mia!", menu.Menu._textName!.text);
        }
    }

    /// <summary>
    /// Only an empty text or a single space gives Sakura. Two spaces are kept as a name, and spaces
    /// around a name are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("", "Sakura")]
    [InlineData(" ", "Sakura")]
    [InlineData("  ", "  ")]
    [InlineData(" Mia ", " Mia ")]
    public void Confirming_sets_the_name_shows_Ok_and_closes_after_two_and_a_half_seconds(string typed, string expected)
    {
        using var menu = new MenuFixture();
        menu.Click(menu.Button("Your Name"));
        var panel = menu.Name._inputOBJ!;
        var field = menu.Name._input!;
        Assert.True(panel.activeSelf);

        field.text = typed;
        menu.Click(menu.Button("Confirm"));
        Assert.Equal(expected, Name._PlayerName);
        Assert.Equal(expected, SettingsStore.GetString(SavedKeys.Name));
        Assert.Equal("Hi " + expected + "!", menu.Menu._textName!.text);
        Assert.False(field.interactable);
        Assert.False(menu.Name._inputEnter!.interactable);

        // Locked: a second confirmation changes nothing and starts no second routine.
        field.text = "Other";
        // Called directly because the Confirm button is no longer interactable by now.
        menu.Name.EnterName();
        Assert.Equal(expected, Name._PlayerName);

        menu.Host.StepSeconds(0.5f);
        Assert.Equal("Ok!", field.text);
        menu.Host.StepSeconds(1.9f);
        Assert.True(panel.activeSelf);
        Assert.Equal("Ok!", field.text);
        // The steps add up to 2.4 seconds with the panel still open, then 2.6 with it closed,
        // which brackets the two and a half.
        menu.Host.StepSeconds(0.2f);
        Assert.False(panel.activeSelf);
        Assert.Equal("", field.text);
        Assert.True(field.interactable);
        Assert.True(menu.Name._inputEnter.interactable);
    }

    [Fact]
    public void A_huge_pasted_name_is_cut_at_the_field_limit_and_loses_its_control_characters()
    {
        using var menu = new MenuFixture();
        menu.Name.OpenInput();
        menu.Name._input!.text = "Ai\u0007ko\n" + new string('x', 10_000);
        menu.Name.EnterName();
        // Dropped characters do not use up the limit: the bell and the newline go, "Aiko" takes
        // four places and the x's fill the rest.
        Assert.Equal("Aiko" + new string('x', Homeroom.Game.Scenes.MainMenuScene.NameLimit - 4), Name._PlayerName);
    }
}
