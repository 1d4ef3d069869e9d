using LiteNetLib;

namespace Homeroom.Net.Server;

/// <summary>
/// LiteNetLib's process-wide logger: what the transport reports while a <see cref="RoomServer"/> is
/// stepping goes to that server's throttled log; anything from other threads (a game's client) is
/// written as it was before.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    [ThreadStatic]
    private static RoomServer? t_server;

    private static readonly object Gate = new();
    private static INetLogger? s_previous;
    private static bool s_installed;

    public static void Install()
    {
        lock (Gate)
        {
            if (s_installed)
            {
                return;
            }
            s_installed = true;
            s_previous = NetDebug.Logger;
            NetDebug.Logger = new TransportLog();
        }
    }

    /// <summary>Routes this thread's transport messages to <paramref name="server"/>; returns what was routed before, for <see cref="Leave"/>.</summary>
    public static RoomServer? Enter(RoomServer server)
    {
        var outer = t_server;
        t_server = server;
        return outer;
    }

    public static void Leave(RoomServer? outer) => t_server = outer;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (t_server is { } server)
        {
            server.OnTransportMessage(args.Length == 0 ? str : string.Format(str, args));
        }
        else if (s_previous is { } previous)
        {
            previous.WriteNet(level, str, args);
        }
        else
        {
            Console.WriteLine(str, args);
        }
    }
}
