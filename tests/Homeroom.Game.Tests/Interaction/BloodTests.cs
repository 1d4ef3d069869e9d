/*
 * Follows the static blood counter to the stains in the scene and back. BloodManager reveals
 * stains as the counter rises, one frame at a time, and holding E near the cleaning spot resets
 * the counter and hides them.
 */
using System.Numerics;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tests.Interaction;

public sealed class BloodTests
{
    [Fact]
    public void Stains_appear_one_per_kill_up_to_three()
    {
        using var f = new InteractionFixture();
        var stains = f.Blood._projects;
        string Shown() => string.Concat(stains.Select(s => s.activeSelf ? "x" : "."));
        Assert.Equal("...", Shown());
        string[] expected = ["x..", "xx.", "xxx", "xxx"];
        // The fourth kill finds no stain left to show, yet it is still counted.
        for (int kills = 1; kills <= 4; kills++)
        {
            BloodManager._blood++;
            f.Host.Step();
            Assert.Equal(expected[kills - 1], Shown());
            Assert.Equal(kills, f.Blood._bloodCheck);
        }
    }

    [Theory]
    [InlineData(1.999f, true)]
    [InlineData(2f, false)]
    public void Holding_E_strictly_within_two_of_the_cleaning_spot_cleans_every_stain(float distance, bool cleaned)
    {
        using var f = new InteractionFixture();
        // Keeps the player where it is, so the distance set on the next line is the one measured.
        f.Controller.enabled = false;
        f.Cleaner.transform.position = f.Player.transform.position + new Vector3(distance, 0, 0);
        for (int kills = 1; kills <= 5; kills++)
        {
            // Raised by one per frame, as real kills would be, instead of jumping straight to
            // five.
            BloodManager._blood = kills;
            f.Host.Step();
        }
        f.Host.HoldFor(KeyCode.E, 2);
        Assert.Equal(cleaned ? 0 : 5, BloodManager._blood);
        Assert.Equal(cleaned, Array.TrueForAll(f.Blood._projects, s => !s.activeSelf));
    }
}
