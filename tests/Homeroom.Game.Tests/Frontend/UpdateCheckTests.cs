/*
 * Runs the update check against a real loopback server and looks at its pop-ups, progress bar,
 * stored text and log lines. Menu sets the application version and address and builds the panels,
 * then Check starts the request and steps frames until the checking panel closes. Menu must come
 * first, because it creates the component the other helpers read. Failed downloads end in the
 * error pop-up, while a downloaded text that is no version opens no pop-up.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Homeroom.Engine.Settings;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Frontend;

namespace Homeroom.Game.Tests.Frontend;

public sealed class UpdateCheckTests : LoggedHostTest
{
    /// <summary>
    /// Application.version is static, so the value from before the test is kept here and put back
    /// in Dispose.
    /// </summary>
    private readonly string _appVersion = Application.version;
    private CheckGameUpdate _check = null!;

    public override void Dispose()
    {
        Application.version = _appVersion;
        base.Dispose();
    }

    private GameObject Checking => _check._checking!;

    private bool UpdateShown => _check._uiUpdateRequired!.activeSelf;

    private bool ErrorShown => _check._uiUpdateError!.activeSelf;

    private List<string> VersionLines => Logged.Lines.FindAll(static l => l.StartsWith("current version = ", StringComparison.Ordinal) ||
        l.StartsWith("latest version = ", StringComparison.Ordinal));

    /// <summary>The main menu's panels, with the version file's address in the settings store (none when null).</summary>
    private void Menu(string appVersion, string? url)
    {
        Application.version = appVersion;
        if (url != null)
        {
            SettingsStore.SetString(SavedKeys.UpdateUrl, url);
        }
        Host.Load(scene => _check = UpdateCheckPanels.Create(new GameObject(scene, "Menu")));
        // Short enough that the test with an endless download finishes quickly. It has to be set
        // before CheckUpdate is called.
        _check.RequestTimeout = TimeSpan.FromMilliseconds(500);
    }

    /// <summary>Presses the check and steps frames until the checking panel goes.</summary>
    private void Check()
    {
        _check.CheckUpdate();
        // The panel must be up before the first frame. Otherwise the waiting loop would end at
        // once and the test would read results too early.
        Assert.True(Checking.activeSelf);
        StepUntilChecked();
    }

    /// <summary>Steps frames while the checking panel shows; the deadline only guards against a hang.</summary>
    private void StepUntilChecked()
    {
        var clock = Stopwatch.StartNew();
        while (Checking.activeSelf && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.Step();
            // The answer comes over a real socket on other threads, so real time has to pass
            // between frames, not just simulated time.
            Thread.Sleep(1);
        }
        Assert.False(Checking.activeSelf, "the check never ended");
    }

    private static VersionServer Serving(string body) => new(async (response, token) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes, token);
    });

    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9. A missing part ranks below zero: 1.2.0
    /// is an update for 1.2, but not the reverse. Two to four parts are accepted, with spaces
    /// allowed around them; signs, letters, empty parts and non-ASCII digits are refused. Parts may
    /// exceed 32 bits, as 20240101124 does, up to the largest signed 64-bit value, while a
    /// twenty-digit part is refused. An unreadable version on either side means no update.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.2.3", "1.2.3\n", false)]
    [InlineData("1.2.3", "1.2.3\r\n", false)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.3.4", "1.2.3.5", true)]
    [InlineData("1.2", " 1 . 3 ", true)]
    [InlineData("1.2", "  1.3 \n", true)]
    [InlineData("1.2", "", false)]
    [InlineData("1.2", "1.3.0.0.1", false)]
    [InlineData("1.2", "1", false)]
    [InlineData("1.2", "1.-3", false)]
    [InlineData("1.2", "-1.3", false)]
    [InlineData("1.2", "+1.3", false)]
    [InlineData("1.2", "1..3", false)]
    [InlineData("1.2", "1.3.", false)]
    [InlineData("1.2", "1 3.4", false)]
    [InlineData("1.2", "v1.3", false)]
    [InlineData("1.2", "1.3-beta", false)]
    [InlineData("1.2", "\u0661.\u0663", false)]
    [InlineData("1.2", "<html>1.3</html>", false)]
    [InlineData("1.2", "1.2.3.9223372036854775807", true)]
    [InlineData("1.2", "1.99999999999999999999", false)]
    [InlineData("1.2.20240101123", "1.2.20240101124", true)]
    [InlineData("abc", "1.3", false)]
    [InlineData("0.1.0", "0.1.0", false)]
    public void The_published_version_is_compared_number_by_number(string app, string published, bool update)
    {
        using var server = Serving(published);
        Menu(app, server.Url);
        Check();

        Assert.Equal(update, UpdateShown);
        // Text that cannot be read as a version still counts as a successful download, so the
        // error pop-up stays closed for these rows too.
        Assert.False(ErrorShown);
        Assert.Equal(published, _check.latestVersion);
        Assert.Equal(app, _check.CurrentVersion);
        // The stored version keeps the text exactly as served, while the log line drops its
        // trailing line break.
        Assert.Equal(["current version = " + app, "latest version = " + published.TrimEnd('\r', '\n')], VersionLines);
    }

    [Fact]
    public void A_404_shows_the_error_pop_up_and_logs_no_version_lines()
    {
        using var server = new VersionServer(async (response, token) =>
        {
            response.StatusCode = 404;
            // The body holds a version newer than 1.2, so a check that ignored the status code
            // would offer an update here.
            await response.OutputStream.WriteAsync("2.0"u8.ToArray(), token);
        });
        Menu("1.2", server.Url);
        Check();

        Assert.True(ErrorShown);
        Assert.False(UpdateShown);
        Assert.Empty(VersionLines);
        Assert.Single(Logged.Lines);
    }

    [Fact]
    public void A_version_file_that_never_ends_times_out_into_the_error_pop_up_with_the_bar_shown_meanwhile()
    {
        using var server = new VersionServer(async (response, token) =>
        {
            // Sends one byte every 50 milliseconds with no declared length. The client's timeout
            // ends the download, and the token stops this loop when the server is disposed.
            response.SendChunked = true;
            while (true)
            {
                await response.OutputStream.WriteAsync("1"u8.ToArray(), token);
                await response.OutputStream.FlushAsync(token);
                await Task.Delay(50, token);
            }
        });
        Menu("1.2", server.Url);
        _check.CheckUpdate();
        var clock = Stopwatch.StartNew();
        // Waits for the bar to leave zero, which shows that progress is reported while the
        // download is still running.
        while (_check._slider!.value == 0f && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Checking.activeSelf);
        // With no total length the bar must move without claiming to be full.
        Assert.True(_check._slider.value is > 0f and < 1f);

        StepUntilChecked();
        Assert.True(ErrorShown);
        Assert.False(UpdateShown);
        Assert.Empty(VersionLines);
    }

    [Fact]
    public void A_binary_version_file_shows_no_pop_up_and_hides_the_checking_panel()
    {
        using var server = new VersionServer(async (response, token) =>
            await response.OutputStream.WriteAsync(new byte[] { 0xFF, 0x00, 0xFE, 0x31, 0x2E, 0x33, 0xC0 }, token));
        Menu("1.2", server.Url);
        Check();

        Assert.False(UpdateShown);
        Assert.False(ErrorShown);
        Assert.Equal("", _check.latestVersion);
    }

    [Fact]
    public void The_downloaded_text_reaches_the_log_as_one_short_clean_line()
    {
        // If the line break survived, the second half would forge a log line of its own and
        // Assert.Single would find two. The escape character, the direction override and the line
        // separator must go as well, and the 5000 nines test the length cut.
        using var server = Serving("1.3\u001b[2J\nlatest version = 99\u202e\u2028" + new string('9', 5000));
        Menu("1.2", server.Url);
        Check();

        Assert.False(UpdateShown);
        var line = Assert.Single(Logged.Lines, static l => l.StartsWith("latest version = ", StringComparison.Ordinal));
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u202e' or '\u2028');
        // Leaves room for the prefix, the allowed number of version characters and three more.
        Assert.True(line.Length <= "latest version = ".Length + CheckGameUpdate.LoggedVersionLength + 3);
    }

    public enum Address { Unset, Empty, ClosedPort, FileScheme, Garbage }

    [Theory]
    [InlineData(Address.Unset)]
    [InlineData(Address.Empty)]
    [InlineData(Address.ClosedPort)]
    [InlineData(Address.FileScheme)]
    [InlineData(Address.Garbage)]
    public void Without_a_reachable_http_address_the_check_fails_with_one_log_line(Address address)
    {
        string? url = address switch
        {
            Address.Unset => null,
            Address.Empty => "",
            Address.ClosedPort => $"http://127.0.0.1:{LoopbackPort.Free()}/version.txt?key=s3cret",
            Address.FileScheme => "file:///etc/hostname",
            _ => "::not an address::",
        };
        Menu("1.2", url);
        Check();

        Assert.True(ErrorShown);
        Assert.False(UpdateShown);
        var line = Assert.Single(Logged.Lines);
        Assert.DoesNotContain("s3cret", line);
        // Only a missing or empty address makes the log line name the setting to fill in; the
        // other failures must not mention it.
        Assert.Equal(address is Address.Unset or Address.Empty, line.Contains(SavedKeys.UpdateUrl));
    }

    [Fact]
    public void ClickMulti_shows_the_checking_panel_without_a_request_and_it_stays()
    {
        Menu("1.2", "http://127.0.0.1:9/version.txt");
        // A value other than zero would reveal it if ClickMulti started or reset the progress bar.
        _check._slider!.value = 0.25f;
        _check.ClickMulti();
        Host.Step(120);

        Assert.True(Checking.activeSelf);
        Assert.Null(_check.loaded);
        Assert.Equal(0.25f, _check._slider.value);
        Assert.Empty(Logged.Lines);
    }

    [Fact]
    public void The_version_label_and_static_show_the_application_version_and_close_hides_a_pop_up()
    {
        Menu("0.1.0", null);
        Host.Step();

        Assert.Equal("v0.1.0", _check.gameObject.GetComponentInChildren<AppVersion>()!._text!.text);
        Assert.Equal("0.1.0", GameVersion._version);
        Assert.Equal("0.1.0", _check.GetComponent<GameVersion>()!._versionCheck);
        _check._uiUpdateError!.SetActive(true);
        _check.ClosePopUp(_check._uiUpdateError);
        Assert.False(ErrorShown);
    }
}
