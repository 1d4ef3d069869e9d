using System.Diagnostics;
using System.Reflection;

namespace Homeroom.Engine.Core;

/// <summary>Application services: platform, version, quitting, opening web pages.</summary>
public static class Application
{
    /// <summary>True when the phone layout is in use (desktop with --mobile).</summary>
    public static bool isMobilePlatform { get; set; }

    /// <summary>There is no editor; kept so game code can ask.</summary>
    public static bool isEditor => false;

    /// <summary>The version of the build, from the entry assembly's informational version.</summary>
    public static string version { get; set; } = ReadVersion();

    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close at the end of this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the system's browser; anything else is refused.</summary>
    public static bool OpenURL(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"could not open a browser: {e.Message}");
            return false;
        }
    }

    internal static void Reset()
    {
        QuitRequested = false;
        isMobilePlatform = false;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
