using System.Numerics;
using Homeroom.Game.Customization;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Tests.OnlinePlay;

/// <summary>
/// The test assembly run as a program: with "--online-peer PORT ROOM NAME" it plays a second game
/// client in its own process (the game's engine is one per process), headless, against the server at
/// PORT, and reports on standard output what it sees, one line per event.
/// </summary>
internal static class PeerProgram
{
    public const string Flag = "--online-peer";

    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != Flag || !int.TryParse(args[1], out int port))
        {
            return 0;
        }
        return Run(port, args[2], args[3]);
    }

    private static int Run(int port, string room, string name)
    {
        Log.Sink = line => Console.Error.WriteLine(line);
        using var game = new OnlineFixture(port);
        try
        {
            Say("started");
            game.EnterSchool(name, room, create: false);
            Say("in school");
            var other = game.Until(game.OtherCharacter, "another player's character appears");
            Say($"seen {other.GetComponent<Homeroom.Engine.Networking.NetworkView>()!.Owner!.NickName}");

            game.Host.Input.Hold(KeyCode.W);
            game.For(TimeSpan.FromSeconds(1));
            game.Host.Input.Release(KeyCode.W);
            game.For(TimeSpan.FromSeconds(0.3));
            Say($"walked to {Format(game.MyCharacter()!.transform.position)}");

            var chat = game.Find<ChatManager>();
            game.Host.Input.Tap(KeyCode.Return);
            game.Host.Step();
            game.Host.Input.Type("hello from " + name);
            game.Host.Step();
            game.Host.Input.Tap(KeyCode.Return);
            game.Host.Step();
            game.Until(() => chat._messages.Exists(line => line.StartsWith("Aiko: hi", StringComparison.Ordinal)), "Aiko's line arrives");
            Say($"heard {chat._messages.Find(line => line.StartsWith("Aiko: hi", StringComparison.Ordinal))}");

            // As the changing booth does: step the own character's clothes on; the outfit component publishes them.
            var outfit = game.MyCharacter()!.GetComponent<CharacterCustom>()!;
            outfit.ClothesSkip();
            game.For(TimeSpan.FromSeconds(0.2));
            Say($"outfit changed to clothes {CharacterCustom._clothes}");

            game.Until(() => game.OtherCharacter() == null, "the other player leaves");
            Say("alone");
            return 0;
        }
        catch (Exception e)
        {
            Say("failed " + e.Message.Replace('\n', ' '));
            return 1;
        }
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"{v.X:F2} {v.Y:F2} {v.Z:F2}");

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
