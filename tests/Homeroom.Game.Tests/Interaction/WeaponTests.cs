/*
 * Checks how weapons are picked up, put down and refused through WeaponManager. Each test lays
 * four weapons, one per slot, with those it does not need out of reach at Far, then taps E or Q
 * and reads the manager's arrays, where one index stands for the same slot on the floor, in the
 * hand and in its marker. WeaponID counts from 1, so index 2 is weapon 3.
 */
using System.Numerics;
using Homeroom.Engine.Effects;
using Homeroom.Game.Online;

namespace Homeroom.Game.Tests.Interaction;

public sealed class WeaponTests
{
    /// <summary>
    /// About 42 units from the player at the origin, yet still on the fixture's floor, which
    /// reaches 50 each way.
    /// </summary>
    private static readonly Vector3 Far = new(30, 0, 30);

    [Fact]
    public void E_takes_a_weapon_in_reach_into_the_hand_and_Q_puts_it_down_after_which_it_waits_a_third_of_a_second()
    {
        using var f = new InteractionFixture();
        f.AddWeapons(new Vector3(0, 0, 0.5f), Far, Far + Vector3.UnitX, Far + Vector3.UnitZ);
        var w = f.Weapons;
        Assert.True(w._letra[0].activeSelf);
        Assert.False(w._letra[1].activeSelf);

        f.Tap(KeyCode.E);
        Assert.True(w.isArmed);
        Assert.Equal(1, w.WeaponID);
        Assert.False(w._weaponsFloor[0].activeSelf);
        Assert.False(w._letra[0].activeSelf);
        Assert.True(w._weaponsHand[0].activeSelf);
        Assert.True(w._effect[0].GetComponent<ParticleEffect>()!.isPlaying);
        // The animator layer and GameManager.isArmed are read after one more frame, not in the
        // frame of the key press.
        f.Host.Step();
        Assert.True(f.Anim.GetLayerWeight(AnimParams.ArmedLayer) >= 1f);
        Assert.True(GameManager.isArmed);

        f.Tap(KeyCode.Q);
        Assert.False(w.isArmed);
        // The number survives the drop, so isArmed and not WeaponID tells whether something is
        // held.
        Assert.Equal(1, w.WeaponID);
        Assert.True(w._weaponsFloor[0].activeSelf);
        Assert.False(w._weaponsHand[0].activeSelf);
        Assert.True(Vector3.Distance(w._handDrop!.transform.position, w._weaponsFloor[0].transform.position) < 1e-3f);

        // Lying in reach, it is refused until the cooldown is full again.
        f.Tap(KeyCode.E);
        Assert.False(w.isArmed);
        Assert.False(w._letra[0].activeSelf);
        // The refused tap and this step together stay short of a third of a second, and the next
        // 0.06 s goes past it, when the marker returns.
        f.Host.StepSeconds(0.3f);
        Assert.False(w._letra[0].activeSelf);
        f.Host.StepSeconds(0.06f);
        Assert.True(w._letra[0].activeSelf);
        Assert.Equal(0f, f.Anim.GetLayerWeight(AnimParams.ArmedLayer));
        f.Tap(KeyCode.E);
        Assert.True(w.isArmed);
    }

    [Theory]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]
    public void A_weapon_is_taken_only_strictly_within_the_pick_up_distance(float distance, bool taken)
    {
        using var f = new InteractionFixture();
        f.AddWeapons(Far, Far, Far, Far);
        f.Weapons._distance = 1f;
        // The offset is added to the player's own position so that the gap is the row's distance.
        // At exactly 1 the weapon is refused, so the comparison is strict.
        f.Weapons._weaponsFloor[2].transform.position = f.Player.transform.position + new Vector3(0, 0, distance);
        f.Host.Step();
        Assert.Equal(taken, f.Weapons._letra[2].activeSelf);
        f.Tap(KeyCode.E);
        Assert.Equal(taken, f.Weapons.isArmed);
    }

    [Fact]
    public void In_tutorial_mode_only_the_first_slot_is_offered_and_the_others_keep_their_markers()
    {
        using var f = new InteractionFixture();
        f.AddWeapons(Far, new Vector3(0, 0, 0.5f), Far, Far);
        var w = f.Weapons;
        Assert.True(w._letra[1].activeSelf);
        w.isTutorial = true;
        f.Tap(KeyCode.E);
        Assert.False(w.isArmed);
        // The marker was lit before tutorial mode began and stays lit, although E no longer takes
        // that weapon.
        Assert.True(w._letra[1].activeSelf);

        w._weaponsFloor[0].transform.position = f.Player.transform.position + new Vector3(0, 0, 0.3f);
        f.Tap(KeyCode.E);
        Assert.True(w.isArmed);
        Assert.Equal(1, w.WeaponID);
    }

    [Fact]
    public void With_two_in_reach_the_lower_slot_is_taken_and_a_body_picked_up_puts_the_weapon_down()
    {
        using var f = new InteractionFixture();
        // Both weapons lie about 0.45 from the player, so distance cannot decide between them and
        // the lower slot, index 2, wins.
        f.AddWeapons(Far, Far, new Vector3(0.2f, 0, 0.4f), new Vector3(-0.2f, 0, 0.4f));
        var w = f.Weapons;
        f.Tap(KeyCode.E);
        Assert.Equal(3, w.WeaponID);

        // Setting the carry flag on the animator stands for lifting a body; the manager reacts
        // within one frame and leaves the weapon at the hand's drop point.
        f.Anim.SetBool(AnimParams.Carry, true);
        f.Host.Step();
        Assert.False(w.isArmed);
        Assert.True(w._weaponsFloor[2].activeSelf);
        Assert.True(Vector3.Distance(w._handDrop!.transform.position, w._weaponsFloor[2].transform.position) < 1e-3f);
    }

    [Fact]
    public void Online_the_weapons_stay_idle()
    {
        using var f = new InteractionFixture();
        isMultiplayer.isMultiplayerGame = true;
        f.AddWeapons(new Vector3(0, 0, 0.5f), Far, Far, Far);
        // The fixture has already stepped the player before the online flag was set, so Start is
        // called again to make the manager act on it.
        f.Weapons.Start();
        f.Tap(KeyCode.E);
        Assert.False(f.Weapons.isArmed);
        Assert.False(f.Weapons.enabled);
    }
}
