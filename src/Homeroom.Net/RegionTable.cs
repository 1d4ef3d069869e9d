using System.Text.Json;

namespace Homeroom.Net;

/// <summary>
/// Which server serves each region. Read from <c>regions.json</c> in the game's settings folder;
/// regions the file leaves out (or every region, with no file) point at a server on this machine.
/// </summary>
public sealed class RegionTable
{
    public const int DefaultPort = 5055;
    public const string FileName = "regions.json";

    /// <summary>The region codes the game offers, in the order its region selector lists them.</summary>
    public static IReadOnlyList<string> Codes { get; } = ["us", "sa", "eu", "asia"];

    private readonly Dictionary<string, (string Host, int Port)> _addresses = new(StringComparer.Ordinal);

    private RegionTable(string? fixedRegion) => FixedRegion = fixedRegion;

    /// <summary>Region that a connect with the settings uses; null means the best region by ping.</summary>
    public string? FixedRegion { get; }

    public IEnumerable<string> Regions => _addresses.Keys;

    /// <summary>Every region on a server at 127.0.0.1.</summary>
    public static RegionTable Local(int port = DefaultPort) => AllAt("127.0.0.1", port);

    /// <summary>Every region on one server (the game's <c>--server ADDRESS</c>).</summary>
    public static RegionTable AllAt(string host, int port = DefaultPort, string? fixedRegion = null)
    {
        var table = new RegionTable(fixedRegion);
        foreach (var code in Codes)
        {
            table._addresses[code] = (host, port);
        }
        return table;
    }

    /// <summary>Every region on one server given as "host[:port]"; false when the address does not parse.</summary>
    public static bool TryAllAt(string address, out RegionTable table)
    {
        table = Local();
        if (!TryParseAddress(address, out var host, out var port))
        {
            return false;
        }
        table = AllAt(host, port);
        return true;
    }

    /// <summary>$XDG_CONFIG_HOME/homeroom, or ~/.config/homeroom.</summary>
    public static string SettingsFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "homeroom");
    }

    /// <summary>
    /// Loads the regions file from <paramref name="folder"/> (default: <see cref="SettingsFolder"/>).
    /// A missing file gives the local table; a broken one is reported through <paramref name="log"/> and ignored.
    /// </summary>
    public static RegionTable Load(string? folder = null, Action<string>? log = null)
    {
        var path = Path.Combine(folder ?? SettingsFolder(), FileName);
        if (!File.Exists(path))
        {
            return Local();
        }
        try
        {
            return Parse(File.ReadAllText(path), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log?.Invoke($"ignoring {path}: {e.Message}");
            return Local();
        }
    }

    /// <summary>Parses the regions file's text; throws <see cref="JsonException"/> or <see cref="FormatException"/> when broken.</summary>
    public static RegionTable Parse(string json, Action<string>? log = null)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the regions file must hold a JSON object");
        }
        string? fixedRegion = null;
        if (root.TryGetProperty("fixedRegion", out var fixedElement) && fixedElement.ValueKind == JsonValueKind.String)
        {
            fixedRegion = fixedElement.GetString()?.Trim().ToLowerInvariant();
            if (string.IsNullOrEmpty(fixedRegion))
            {
                fixedRegion = null;
            }
        }
        var table = Local();
        var result = new RegionTable(fixedRegion);
        foreach (var (code, address) in table._addresses)
        {
            result._addresses[code] = address;
        }
        if (root.TryGetProperty("regions", out var regions))
        {
            if (regions.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"regions\" must map region codes to addresses");
            }
            foreach (var entry in regions.EnumerateObject())
            {
                var code = entry.Name.Trim().ToLowerInvariant();
                if (entry.Value.ValueKind != JsonValueKind.String || !TryParseAddress(entry.Value.GetString()!, out var host, out var port))
                {
                    log?.Invoke($"region '{code}': not an address of the form host or host:port; using the local server");
                    continue;
                }
                result._addresses[code] = (host, port);
            }
        }
        if (fixedRegion is not null && !result._addresses.ContainsKey(fixedRegion))
        {
            log?.Invoke($"fixed region '{fixedRegion}' has no address; using the best region instead");
            return WithoutFixed(result);
        }
        return result;
    }

    private static RegionTable WithoutFixed(RegionTable source)
    {
        var result = new RegionTable(null);
        foreach (var (code, address) in source._addresses)
        {
            result._addresses[code] = address;
        }
        return result;
    }

    public bool TryGetAddress(string code, out string host, out int port)
    {
        if (_addresses.TryGetValue(code, out var address))
        {
            (host, port) = address;
            return true;
        }
        host = string.Empty;
        port = 0;
        return false;
    }

    /// <summary>Parses "host", "host:port", "[v6]" or "[v6]:port".</summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        text = text.Trim();
        host = text;
        port = DefaultPort;
        if (text.Length == 0)
        {
            return false;
        }
        string portText = string.Empty;
        if (text[0] == '[')
        {
            var close = text.IndexOf(']');
            if (close < 0)
            {
                return false;
            }
            host = text[1..close];
            if (close + 1 < text.Length)
            {
                if (text[close + 1] != ':')
                {
                    return false;
                }
                portText = text[(close + 2)..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':') == colon)
            {
                host = text[..colon];
                portText = text[(colon + 1)..];
            }
        }
        if (portText.Length > 0 && (!int.TryParse(portText, out port) || port is < 1 or > 65535))
        {
            return false;
        }
        return host.Length > 0 && !host.Any(char.IsWhiteSpace);
    }
}
