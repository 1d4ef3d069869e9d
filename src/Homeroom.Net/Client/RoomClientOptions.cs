namespace Homeroom.Net.Client;

/// <summary>Tuning of a <see cref="RoomClient"/>.</summary>
public sealed class RoomClientOptions
{
    /// <summary>Silence after which the server counts as gone.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>How long to wait for region ping replies before choosing.</summary>
    public int RegionPingTimeoutMs { get; set; } = 1000;

    /// <summary>Writes the client's own diagnostics (never secrets); null keeps it quiet.</summary>
    public Action<string>? Log { get; set; }
}
