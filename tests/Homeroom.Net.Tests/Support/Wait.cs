using System.Diagnostics;

namespace Homeroom.Net.Tests.Support;

/// <summary>Pumps clients until something holds; timeouts are generous so a loaded machine does not fail tests.</summary>
internal static class Wait
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public static void Until(Func<bool> condition, string what, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Timeout)
            {
                var events = string.Join("\n", clients.Select(c => $"{c.Client.NickName}: {string.Join(" | ", c.Events)}"));
                Assert.Fail($"timed out waiting until {what}\n{events}");
            }
            Pump(clients);
            Thread.Sleep(2);
        }
    }

    /// <summary>Keeps pumping for a while, for checks that something does not arrive.</summary>
    public static void For(TimeSpan span, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Pump(clients);
            Thread.Sleep(2);
        }
    }

    public static void Pump(params TestClient[] clients)
    {
        foreach (var c in clients)
        {
            c.Client.Service();
        }
    }
}
