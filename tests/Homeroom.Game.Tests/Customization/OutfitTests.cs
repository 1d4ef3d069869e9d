/*
 * Checks how the outfit component picks, wraps, shows, saves and publishes its clothes, hair and
 * mask indices. Tests either load the real player, whose items have pieces, or a bare character
 * whose clothes list has a chosen length. A skip or back call changes the index at once, while the
 * new item appears with the component's next update, so tests run a frame before they check what
 * is worn. Stored values must be written before loading, since the component reads them as it
 * starts.
 */
using System.Numerics;
using Homeroom.Engine.Settings;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Customization;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Tests.Customization;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>The outfit component on the real player template, and on bare item lists where their length matters.</summary>
public sealed class OutfitTests : LoggedHostTest
{
    private CharacterCustom LoadPlayer()
    {
        GameObject? player = null;
        Host.Load(scene =>
        {
            SceneSetup.GameCore(scene, out _);
            player = PlayerFactory.Create(scene, Vector3.Zero, 0f);
        });
        // One frame lets the component start and show its first outfit before a test looks at it.
        Host.Step();
        return player!.GetComponent<CharacterCustom>()!;
    }

    /// <summary>A character with bare item objects: as many clothes as asked, and one hair and one mask.</summary>
    private CharacterCustom LoadBare(int clothes)
    {
        CharacterCustom? custom = null;
        Host.Load(scene =>
        {
            var go = new GameObject(scene, "Character");
            custom = go.AddComponent<CharacterCustom>();
            // The lists are filled inside the load callback, so they are complete before the first
            // frame runs. Index limits in the tests follow from this count: five clothes make 4
            // the last index.
            for (int i = 0; i < clothes; i++)
            {
                custom._rendersClothes.Add(new GameObject(scene, $"Clothes {i}", go.transform));
            }
            custom._rendersHairs.Add(new GameObject(scene, "Hair", go.transform));
            custom._rendersMasks.Add(new GameObject(scene, "Mask", go.transform));
        });
        Host.Step();
        return custom!;
    }

    /// <summary>
    /// Checks that the item at the index is the one active item in the list. An item without pieces
    /// may be worn, but it has nothing to draw, so it must not report itself as shown.
    /// </summary>
    private static void AssertWorn(List<GameObject> items, int index)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal(i == index, items[i].activeSelf);
            var item = items[i].GetComponent<OutfitItem>()!;
            Assert.Equal(i == index && item.Pieces.Count > 0, item.IsShown);
        }
    }

    [Fact]
    public void A_first_run_wears_the_first_items_saves_zeros_and_publishes_them_without_a_room()
    {
        var custom = LoadPlayer();
        Assert.True(custom._rendersClothes.Count >= 6 && custom._rendersHairs.Count >= 6 && custom._rendersMasks.Count >= 4);
        AssertWorn(custom._rendersClothes, 0);
        AssertWorn(custom._rendersHairs, 0);
        AssertWorn(custom._rendersMasks, 0);
        foreach (var key in (string[])[SavedKeys.Clothes, SavedKeys.Hairs, SavedKeys.Mask])
        {
            Assert.True(SettingsStore.HasKey(key));
            // The fallback of -1 differs from the expected 0, so a missing key can't pass as a
            // saved zero.
            Assert.Equal(0, SettingsStore.GetInt(key, -1));
        }
        var local = Online.Client.LocalPlayer;
        Assert.Equal(0, local.GetProperty("clothes"));
        Assert.Equal(0, local.GetProperty("hair"));
        Assert.Equal(0, local.GetProperty("mask"));
    }

    [Fact]
    public void Skip_past_the_last_item_wraps_to_the_first_and_back_from_the_first_to_the_last()
    {
        var custom = LoadPlayer();
        int lastClothes = custom._rendersClothes.Count - 1;
        // One call fewer than the item count goes from index 0 to the last: with six items, five
        // skips reach index 5. The extra skip further down then has to wrap to 0.
        for (int i = 0; i < lastClothes; i++)
        {
            custom.ClothesSkip();
        }
        Host.Step();
        Assert.Equal(lastClothes, CharacterCustom._clothes);
        AssertWorn(custom._rendersClothes, lastClothes);
        custom.ClothesSkip();
        Host.Step();
        Assert.Equal(0, CharacterCustom._clothes);
        AssertWorn(custom._rendersClothes, 0);

        custom.HairsBack();
        custom.MaskBack();
        Host.Step();
        AssertWorn(custom._rendersHairs, custom._rendersHairs.Count - 1);
        AssertWorn(custom._rendersMasks, custom._rendersMasks.Count - 1);
        // The wrapped index must reach the store too, not just the screen.
        Assert.Equal(custom._rendersHairs.Count - 1, SettingsStore.GetInt(SavedKeys.Hairs));
    }

    [Fact]
    public void A_list_of_one_item_keeps_index_0_through_skip_and_back_and_shows_it_again_next_frame()
    {
        var custom = LoadBare(clothes: 1);
        var only = custom._rendersClothes[0];
        custom.ClothesSkip();
        Assert.Equal(0, CharacterCustom._clothes);
        // The skip hides the current item straight away and leaves showing to the next update.
        // With a single item the old and new index are both 0, so the item is gone until a frame
        // has run and must then return.
        Assert.False(only.activeSelf);
        Host.Step();
        Assert.True(only.activeSelf);
        custom.ClothesBack();
        Assert.Equal(0, CharacterCustom._clothes);
        Assert.False(only.activeSelf);
        Host.Step();
        Assert.True(only.activeSelf);
    }

    [Theory]
    [InlineData(7, 4, false)] // past the end of five: the last
    [InlineData(-3, 0, false)]
    [InlineData(int.MaxValue, 4, false)]
    [InlineData(-1, 0, false)]
    public void A_stored_index_outside_the_list_is_clamped_and_saved_clamped(int stored, int expected, bool logged)
    {
        SettingsStore.SetInt(SavedKeys.Clothes, stored);
        var custom = LoadBare(clothes: 5);
        Assert.Equal(expected, CharacterCustom._clothes);
        Assert.Equal(expected, custom._clothesCheck);
        Assert.Equal(expected, SettingsStore.GetInt(SavedKeys.Clothes));
        Assert.Equal(logged, Logged.Lines.Exists(l => l.Contains("not a whole number")));
    }

    [Fact]
    public void A_stored_index_of_the_wrong_type_falls_back_to_the_first_item_with_one_line()
    {
        SettingsStore.SetString(SavedKeys.Clothes, "blue");
        // A fraction counts as the wrong type: 2.5 is not cut down to 2 but gives index 0.
        SettingsStore.SetFloat(SavedKeys.Mask, 2.5f);
        var custom = LoadBare(clothes: 5);
        // Several frames run so that a warning repeated on each update would show up as more than
        // one line.
        Host.Step(3);
        Assert.Equal(0, CharacterCustom._clothes);
        Assert.Equal(0, CharacterCustom._mask);
        Assert.True(custom._rendersClothes[0].activeSelf);
        Assert.Equal(0, SettingsStore.GetInt(SavedKeys.Clothes, -1));
        Assert.Single(Logged.Lines, l => l.Contains("'clothes'") && l.Contains("not a whole number"));
        Assert.Single(Logged.Lines, l => l.Contains("'mask'") && l.Contains("not a whole number"));
    }

    [Fact]
    public void Switching_to_an_item_already_shown_once_allocates_nothing()
    {
        var custom = LoadPlayer();
        // A warm-up round: it shows each clothes item once, so whatever is created on first
        // showing exists before the counter is read. Hair and masks move the same number of times,
        // so lists much longer than the clothes list would bring unseen items into the measured
        // round.
        for (int i = 0; i < custom._rendersClothes.Count; i++)
        {
            custom.ClothesSkip();
            custom.HairsBack();
            custom.MaskSkip();
            custom.Update();
        }
        // The counter covers this thread alone, so work on other threads doesn't disturb the
        // result. Update is called directly instead of stepping the host, which keeps the engine's
        // own frame work out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < custom._rendersClothes.Count; i++)
        {
            custom.ClothesSkip();
            custom.HairsBack();
            custom.MaskSkip();
            custom.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
