namespace Homeroom.Net.Server;

/// <summary>Where a <see cref="RoomServer"/> reports what happens; called on the server's own thread.</summary>
public delegate void ServerLog(bool warning, string message);
