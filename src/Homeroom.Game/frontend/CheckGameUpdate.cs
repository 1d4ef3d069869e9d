using System.Collections;
using System.Globalization;
using System.Text;
using Homeroom.Engine.Http;
using Homeroom.Engine.Settings;

namespace Homeroom.Game.Frontend;

/// <summary>
/// The update check: downloads the published version file with a progress bar, compares it with the
/// application's version, and shows the update pop-up when the published one is newer, or the error
/// pop-up when the download fails. The file's address comes from the settings store ("UpdateUrl").
/// </summary>
public sealed class CheckGameUpdate : Behaviour
{
    /// <summary>Longest piece of the downloaded version text written to the log.</summary>
    public const int LoggedVersionLength = 40;

    public string VersionUrl = "";
    public string CurrentVersion = "";
    public string latestVersion = "";
    public GameObject? _uiUpdateRequired;
    public GameObject? _checking;
    public GameObject? _uiUpdateError;
    public HttpGet? loaded;
    public Slider? _slider;

    /// <summary>How long a check waits for the whole version file.</summary>
    public TimeSpan RequestTimeout { get; set; } = HttpGet.DefaultTimeout;

    public override void Start()
    {
        if (SettingsStore.HasKey(SavedKeys.UpdateUrl))
        {
            VersionUrl = SettingsStore.GetString(SavedKeys.UpdateUrl);
        }
    }

    public override void Update()
    {
        if (_slider != null && loaded != null && _slider.gameObject.activeInHierarchy)
        {
            _slider.value = loaded.downloadProgress;
        }
    }

    public override void OnDestroy() => loaded?.Dispose();

    /// <summary>Starts a check of the version file and shows the checking panel.</summary>
    public void CheckUpdate()
    {
        StartRoutine(LoadTxtData(VersionUrl));
        _checking?.SetActive(true);
    }

    /// <summary>Shows the checking panel only; no request is made.</summary>
    public void ClickMulti() => _checking?.SetActive(true);

    public void ClosePopUp(GameObject? obj) => obj?.SetActive(false);

    /// <summary>Opens the update page in the system's browser; only http and https addresses are opened.</summary>
    public void OpenUrlUpdate(string? urlupdate)
    {
        if (!Uri.TryCreate(urlupdate, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // The address is not echoed: it may carry anything.
            Log.Warning($"the update page address ('{SavedKeys.UpdatePageUrl}') is missing or not an http or https address");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }

    private IEnumerator LoadTxtData(string url)
    {
        // A check still running is dropped: only the newest one may show a pop-up.
        loaded?.Dispose();
        var request = HttpGet.Send(url, RequestTimeout);
        loaded = request;
        do
        {
            yield return null;
        }
        while (!request.isDone);
        if (request != loaded)
        {
            yield break;
        }

        CurrentVersion = Application.version;
        latestVersion = request.text;
        switch (request.result)
        {
            case HttpResult.ConnectionError:
            case HttpResult.ProtocolError:
                Log.Warning(string.IsNullOrWhiteSpace(url)
                    ? $"update check failed: no version file address is set ('{SavedKeys.UpdateUrl}')"
                    : "update check failed: " + request.error);
                _uiUpdateError?.SetActive(true);
                break;
            default:
                if (request.result == HttpResult.DataProcessingError)
                {
                    Log.Warning("update check: the version file is unusable: " + request.error);
                }
                CheckVersion();
                break;
        }
        _checking?.SetActive(false);
    }

    private void CheckVersion()
    {
        Log.Info("current version = " + CurrentVersion);
        Log.Info("latest version = " + ForLog(latestVersion));
        if (latestVersion.Length == 0)
        {
            return;
        }
        if (!VersionNumber.TryParse(CurrentVersion, out var current) || !VersionNumber.TryParse(latestVersion, out var latest))
        {
            Log.Warning("update check: not a version number; nothing shown");
            return;
        }
        if (current.CompareTo(latest) < 0)
        {
            _uiUpdateRequired?.SetActive(true);
        }
    }

    /// <summary>
    /// The downloaded text made safe for one log line: the trailing line break dropped, control and
    /// format characters shown as '?', cut to <see cref="LoggedVersionLength"/> characters.
    /// </summary>
    private static string ForLog(string text)
    {
        var line = text.AsSpan().TrimEnd("\r\n");
        var safe = new StringBuilder(Math.Min(line.Length, LoggedVersionLength) + 3);
        foreach (char c in line)
        {
            if (safe.Length == LoggedVersionLength)
            {
                safe.Append("...");
                break;
            }
            safe.Append(IsUnsafe(c) ? '?' : c);
        }
        return safe.ToString();
    }

    private static bool IsUnsafe(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
        or UnicodeCategory.OtherNotAssigned;
}
