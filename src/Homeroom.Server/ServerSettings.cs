using System.Net;

namespace Homeroom.Server;

/// <summary>The dedicated server's settings, from the "Server" configuration section and the command line.</summary>
internal sealed class ServerSettings
{
    public int Port { get; set; } = Homeroom.Net.RegionTable.DefaultPort;

    public string Bind { get; set; } = "0.0.0.0";

    public string[] Regions { get; set; } = [];

    public int MaxPeers { get; set; } = 4000;

    /// <summary>Where to write tick timings at exit (measurements only).</summary>
    public string? StatsFile { get; set; }

    /// <summary>Stop on its own after this many seconds (measurements only).</summary>
    public double StopAfterSeconds { get; set; }

    /// <summary>Start timing steps only after this many seconds, past start-up and joins.</summary>
    public double StatsAfterSeconds { get; set; }

    public IPAddress BindAddress => IPAddress.Parse(Bind);
}
