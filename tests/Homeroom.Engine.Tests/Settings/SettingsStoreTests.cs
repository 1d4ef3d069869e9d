/*
 * Exercises the static SettingsStore against real files in a temporary directory of each test's
 * own. Calling Flush and then Open on the same directory stands for a restart: what is read
 * afterwards has to come from disk. Other tests put something unusable at the settings path before
 * Open, or count writes while Tick is given a made-up clock.
 */
using Homeroom.Engine.Settings;

namespace Homeroom.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that place a file first create the directory themselves;
    /// the others rely on the store to do it, as Dispose fails if it is missing.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "homeroom-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The store is static and outlives the test, so it is taken off this directory before the
        // directory is deleted.
        SettingsStore.UseMemoryOnly();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetInt("Mission", 2);
        SettingsStore.SetFloat("FOV", 52.5f);
        SettingsStore.SetString("Name", "Aiko ¥");
        SettingsStore.Flush();

        SettingsStore.Open(_dir);
        Assert.Equal(2, SettingsStore.GetInt("Mission"));
        Assert.Equal(52.5f, SettingsStore.GetFloat("FOV"));
        Assert.Equal("Aiko ¥", SettingsStore.GetString("Name"));
        Assert.True(SettingsStore.HasKey("FOV"));
        Assert.False(SettingsStore.HasKey("Money"));
        Assert.Equal(10, SettingsStore.GetInt("Money", 10));
        // FOV was stored as a float, so asking for it as an int finds nothing and gives the
        // default, 0, not a truncated 52.
        Assert.Equal(0, SettingsStore.GetInt("FOV"));
    }

    /// <summary>
    /// Covers broken syntax, wrong shapes, wrong value types, duplicate names, numbers out of range
    /// and very deep nesting. One bad entry condemns the whole file: nothing is partly loaded.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Money\": \"lots\"}}")]
    [InlineData("{\"ints\": {\"Resolution\": null}}")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"ints\": {\"Money\": 1}, \"ints\": {}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"floats\": \"x\"}")]
    [InlineData("{\"strings\": {\"Name\": 3}}")]
    [InlineData("{\"ints\": {\"Money\": 99999999999}}")]
    [InlineData("{\"ints\": {\"Money\": 1.5}}")]
    [InlineData("{\"floats\": {\"FOV\": 1e400}}")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("{\"a\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void A_corrupt_file_is_set_aside_and_defaults_load(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        using var log = LogCapture.Start();
        SettingsStore.Open(_dir);

        Assert.False(SettingsStore.HasKey("Money"));
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
        // The set-aside copy must hold the same text, so the player's data can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("corrupt"));

        // After setting a bad file aside the store must still be able to save and reload at the
        // same path.
        SettingsStore.SetInt("Money", 30);
        SettingsStore.Flush();
        SettingsStore.Open(_dir);
        Assert.Equal(30, SettingsStore.GetInt("Money"));
    }

    [Fact]
    public void A_file_over_a_megabyte_is_set_aside_unread()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        // The name alone has MaxFileBytes characters, so the JSON around it pushes the file over
        // the limit.
        File.WriteAllText(path, "{\"strings\": {\"Name\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\"}}");
        SettingsStore.Open(_dir);
        Assert.False(SettingsStore.HasKey("Name"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    public async Task Something_other_than_a_file_at_the_path_is_left_alone_and_not_waited_on(string kind)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        if (kind == "directory")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        using var log = LogCapture.Start();
        // A FIFO opened for reading would block this thread until a writer came.
        await Task.Run(() => SettingsStore.Open(_dir)).WaitAsync(TimeSpan.FromSeconds(10));
        SettingsStore.SetInt("Money", 5);
        SettingsStore.Flush();
        // Exactly one such line, although Open, a change and a Flush all ran against the same
        // path.
        Assert.Single(log.Lines, l => l.Contains("not a regular file"));
        // The directory must still be there; for the FIFO this only says that no directory took
        // its place.
        Assert.Equal(kind == "directory", Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
    }

    [Fact]
    public void Many_changes_in_a_second_make_few_writes()
    {
        SettingsStore.Open(_dir);
        for (int frame = 0; frame < 60; frame++)
        {
            SettingsStore.SetString("Name", "Sakura");
            SettingsStore.SetInt("Mission", frame);
            // The clock runs from 0 to 59/60 of a second, and Mission changes on each of the 60
            // frames, so a write per change would give about 60.
            SettingsStore.Tick(frame / 60f);
        }
        Assert.InRange(SettingsStore.WriteCount, 1, 3);

        // The last values may still be waiting for a later Tick; Flush forces them out, so 59 is
        // what the reopened store reads.
        SettingsStore.Flush();
        SettingsStore.Open(_dir);
        Assert.Equal(59, SettingsStore.GetInt("Mission"));
    }

    [Fact]
    public void Unchanged_values_write_nothing()
    {
        SettingsStore.Open(_dir);
        SettingsStore.SetString("Name", "Sakura");
        SettingsStore.Flush();
        // The count is taken after the first save, so only writes caused by setting the same value
        // again would show. The ticks then cover two seconds, time enough for a delayed write to
        // happen.
        int writes = SettingsStore.WriteCount;
        for (int frame = 0; frame < 120; frame++)
        {
            SettingsStore.SetString("Name", "Sakura");
            SettingsStore.Tick(10f + frame / 60f);
        }
        Assert.Equal(writes, SettingsStore.WriteCount);
    }
}
