/*
 * Plays a student seat through key presses in a headless day scene. Sitting moves the player onto
 * the seat, disables the controller, sets the Sit animation flag and hides the seat's free object;
 * standing up undoes this after a cooldown. The second test raises the static GameManager busy
 * flags through Set and checks that E then neither seats nor raises the player.
 */
using System.Numerics;

namespace Homeroom.Game.Tests.Day;

public sealed class SeatTests
{
    private static readonly Vector3 SeatAt = new(0f, 0f, 0.6f);

    [Fact]
    public void E_sits_down_on_the_seat_and_E_after_the_cooldown_stands_up_again()
    {
        using var day = new DayFixture();
        var seat = day.AddSeat(SeatAt);
        // Children are found by position: child 1 carries the marker label, child 2 is the object
        // shown only while the seat is free. Reordering them breaks these lookups.
        var marker = seat.transform.GetChild(1).gameObject.GetComponent<WorldLabel>()!;
        var free = seat.transform.GetChild(2).gameObject;
        Assert.True(marker.enabled);

        day.Tap(KeyCode.E);
        day.Host.Step();
        Assert.True(seat.isSit);
        Assert.False(day.Controller.enabled);
        Assert.True(day.Anim.GetBool(AnimParams.Sit));
        Assert.Equal(SeatAt, day.Player.transform.position);
        Assert.False(free.activeSelf);

        // Within half a second E does nothing; a held E never repeats.
        day.Host.StepSeconds(0.3f);
        day.Tap(KeyCode.E);
        Assert.True(seat.isSit);
        day.Host.Input.Hold(KeyCode.E);
        // The hold lasts from 0.3 to 0.9 seconds after sitting, well past the cooldown, so staying
        // seated shows that a held key is not a new press.
        day.Host.StepSeconds(0.6f);
        Assert.True(seat.isSit);
        day.Host.Input.Release(KeyCode.E);
        day.Tap(KeyCode.E);
        day.Host.Step();
        Assert.False(seat.isSit);
        Assert.True(day.Controller.enabled);
        Assert.False(day.Anim.GetBool(AnimParams.Sit));
        Assert.True(Vector3.Distance(SeatAt, day.Player.transform.position) < 0.05f);
        Assert.True(free.activeSelf);
    }

    [Theory]
    [InlineData("carry")]
    [InlineData("kill")]
    [InlineData("ride")]
    [InlineData("talk")]
    public void While_busy_the_seat_shows_no_marker_and_ignores_E_both_ways(string busy)
    {
        using var day = new DayFixture();
        var seat = day.AddSeat(SeatAt);
        var marker = seat.transform.GetChild(1).gameObject.GetComponent<WorldLabel>()!;
        Set(busy, true);
        day.Host.Step();
        Assert.False(marker.enabled);
        day.Tap(KeyCode.E);
        Assert.False(seat.isSit);

        Set(busy, false);
        day.Tap(KeyCode.E);
        Assert.True(seat.isSit);
        // Waits out the cooldown, so that only the busy flag can be what blocks the next E.
        day.Host.StepSeconds(0.6f);
        Set(busy, true);
        day.Tap(KeyCode.E);
        Assert.True(seat.isSit);
        Set(busy, false);
    }

    private static void Set(string busy, bool on)
    {
        switch (busy)
        {
            case "carry": GameManager.isCarry = on; break;
            case "kill": GameManager.isKill = on; break;
            case "ride": GameManager.isRide = on; break;
            // Handles "talk", but also any misspelt name, so a new busy state needs its own case.
            default: GameManager.isTalk = on; break;
        }
    }
}
