/*
 * Tests the school clock's minute rollover and the player's stored money. Clock tests build a lone
 * clock at a given time and let the host's frames move it. Money tests run the day fixture on a
 * store which they prepare first, so they pass keepStore to stop the fixture from resetting it.
 * The store and the time scale are static, so tests that change them for a while put them back.
 */
using Homeroom.Engine.Settings;
using Homeroom.Game.School;

namespace Homeroom.Game.Tests.Day;

public sealed class ClockAndMoneyTests
{
    /// <summary>
    /// The half of the day flips on reaching 12, not on reaching 1: 11:59AM becomes 12:00PM, but
    /// 12:59PM becomes 1:00PM. 12:09 carries into the tens slot, and 9:04 shows that the hour has
    /// no leading zero.
    /// </summary>
    [Theory]
    [InlineData(11, 59, "AM", "12:00PM")]
    [InlineData(11, 59, "PM", "12:00AM")]
    [InlineData(12, 59, "PM", "1:00PM")]
    [InlineData(12, 9, "PM", "12:10PM")]
    [InlineData(9, 4, "AM", "9:05AM")]
    [InlineData(7, 30, "AM", "7:31AM")]
    public void One_game_minute_later_the_clock_reads(int hour, int minutes, string amPm, string expected)
    {
        using var host = new HeadlessHost();
        TimeNow clock = null!;
        host.Load(scene => clock = Clock(scene, hour, minutes, amPm, 1f));
        // A minute lasts 1 s here. At 0.5 s the clock must not have turned yet, and at 1.1 s in
        // total it must have turned once.
        host.StepSeconds(0.5f);
        Assert.NotEqual(expected, clock.Text);
        host.StepSeconds(0.6f);
        Assert.Equal(expected, clock.Text);
    }

    [Fact]
    public void A_very_short_minute_still_moves_the_clock_one_minute_a_frame_and_faster_at_double_speed()
    {
        using var host = new HeadlessHost();
        TimeNow clock = null!;
        // The minute is far shorter than a frame, so the one-minute-per-frame limit decides: 25
        // frames give 8:25.
        host.Load(scene => clock = Clock(scene, 8, 0, TimeNow.Am, 0.0001f));
        host.Step(25);
        Assert.Equal("8:25AM", clock.Text);

        // At double speed a minute lasts a quarter of its length in real time.
        host.Load(scene => clock = Clock(scene, 8, 0, TimeNow.Am, 0.25f));
        host.StepSeconds(2.05f);
        int normal = clock.FirstMinSlot * 10 + clock.SecondMinSlot;
        host.Load(scene => clock = Clock(scene, 8, 0, TimeNow.Am, 1f));
        Time.timeScale = 2f;
        host.StepSeconds(2.05f);
        // The scale is static, so it is put back before the assertion, which may throw.
        Time.timeScale = 1f;
        Assert.InRange(clock.FirstMinSlot * 10 + clock.SecondMinSlot, normal - 1, normal + 1);
    }

    [Fact]
    public void Money_starts_at_10_earns_30_and_keeps_it_across_a_reload_and_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("homeroom-money").FullName;
        try
        {
            // A real directory is needed, because the restart below has to read the amount back
            // from disk.
            SettingsStore.Open(dir);
            SettingsStore.DeleteKey(SavedKeys.Money);
            using (var day = new DayFixture(keepStore: true))
            {
                Assert.Equal("10 ¥", day.MoneyText);
                Assert.Equal(10, SettingsStore.GetInt(SavedKeys.Money));
                // Completing a mission pays 20 on top of the starting 10.
                day.AddGiver().Completed();
                day.Host.Step();
                Assert.Equal("30 ¥", day.MoneyText);
            }
            using (var reloaded = new DayFixture(keepStore: true))
            {
                Assert.Equal("30 ¥", reloaded.MoneyText);
            }
            // Writes the amount to disk before the reset below clears what is in memory.
            SettingsStore.Flush();

            // A restart: the amount in memory is gone, the file has it.
            GlobalState.Reset();
            SettingsStore.Open(dir);
            using var restarted = new DayFixture(keepStore: true);
            Assert.Equal("30 ¥", restarted.MoneyText);
        }
        finally
        {
            // Moves the store off the directory before it is deleted. The restarted fixture is
            // disposed by then, as its scope ends with the try block.
            SettingsStore.UseMemoryOnly();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("lots")]
    [InlineData(2.5f)]
    [InlineData(-40)]
    public void A_bad_stored_amount_reads_as_10_with_one_line(object stored)
    {
        GlobalState.Reset();
        // The setter follows the runtime type, so the store holds a real string, float or int. The
        // int is of the right type but negative, which must be refused as well.
        switch (stored)
        {
            case int i: SettingsStore.SetInt(SavedKeys.Money, i); break;
            case float f: SettingsStore.SetFloat(SavedKeys.Money, f); break;
            case string s: SettingsStore.SetString(SavedKeys.Money, s); break;
        }
        using var log = LogCapture.Start();
        using var day = new DayFixture(keepStore: true);
        Assert.Equal("10 ¥", day.MoneyText);
        Assert.Equal(10, SettingsStore.GetInt(SavedKeys.Money, -1));
        Assert.Single(log.Lines, l => l.Contains(nameof(Money)));
    }

    private static TimeNow Clock(Scene scene, int hour, int minutes, string amPm, float secondsInMin)
    {
        var go = new GameObject(scene, "Clock");
        var label = go.AddComponent<Label>();
        var clock = go.AddComponent<TimeNow>();
        clock.textTime = label;
        clock.HourInt = hour;
        // The clock keeps minutes as two digits: 59 is stored as 5 and 9, and 4 as 0 and 4.
        clock.FirstMinSlot = minutes / 10;
        clock.SecondMinSlot = minutes % 10;
        clock.AmPm = amPm;
        clock.SecondsInMin = secondsInMin;
        // Counts the first minute from now, so it lasts its full length whatever the time was when
        // the clock was made.
        clock.LastChange = Time.time;
        return clock;
    }
}
