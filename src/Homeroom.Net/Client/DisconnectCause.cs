namespace Homeroom.Net.Client;

/// <summary>Why a client is no longer connected.</summary>
public enum DisconnectCause
{
    /// <summary>The game asked to disconnect.</summary>
    ClientDisconnect,
    /// <summary>No server answered at the region's address.</summary>
    ConnectionFailed,
    /// <summary>The server turned the connection down; the message says why.</summary>
    ServerRefused,
    /// <summary>The server went silent.</summary>
    Timeout,
    /// <summary>The server closed the connection (stopped, or dropped this client; the message says why).</summary>
    ServerClosed,
    /// <summary>The region code has no server in the regions table.</summary>
    InvalidRegion,
    /// <summary>The region's host name could not be resolved.</summary>
    DnsFailure,
}
