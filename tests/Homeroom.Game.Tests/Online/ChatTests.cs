/*
 * Plays chat lines between the game's own client, Aiko, and a plain service client, Ben, and
 * checks what each side receives. The constructor brings both into one room, so each test starts
 * with Aiko's arrival line as the sole message and nothing heard by Ben. Aiko's lines go through
 * the chat field, while Ben's are sent as raw remote calls that may hold anything. Lines travel
 * through the server, so tests step frames until they arrive before checking them.
 */
using Homeroom.Game.Core;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;
using Homeroom.Net.Client;

namespace Homeroom.Game.Tests.OnlinePlay;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>The school's chat with this client and a plain client of the service ("Ben") in one room.</summary>
public sealed class ChatTests : IDisposable
{
    private readonly OnlineFixture _game = new();
    private readonly ChatManager _chat;
    private readonly RoomClient _ben;
    private readonly List<string> _benHeard = new();

    public ChatTests()
    {
        _game.EnterSchool("Aiko", "Classroom", create: true);
        _chat = _game.Find<ChatManager>();
        // Aiko's own line must be in before Ben joins; the tests count on it being entry 0, which
        // puts the next line at entry 1.
        _game.Until(() => _chat._messages.Count == 1, "Aiko's arrival line");
        _ben = _game.OtherPlayer("Ben");
        // The listener is attached before joining, so that no call made in the room can slip past
        // it.
        _ben.AddCallbackTarget(new Listener(_benHeard));
        _ben.JoinRoom("Classroom");
        // Both ends must know of each other: Ben is in the room, and the game's client counts two
        // players.
        _game.Until(() => _ben.InRoom && Online.Client.CurrentRoom!.PlayerCount == 2, "Ben joins");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Skips the chat field and its checks, so a test chooses the exact arguments, wrong types
    /// included.
    /// </summary>
    private void BenSays(params object[] args) => _ben.SendRpc(ChatManager.ViewId, ChatManager.RemoteCall, args);

    [Fact]
    public void A_newcomer_sees_no_earlier_lines_and_the_room_sees_its_arrival()
    {
        Assert.Equal(["Aiko: Connected"], _chat._messages);
        BenSays("Ben: Connected");
        // Ben's call comes back to him as well, so the one line he hears is his own and Aiko's
        // earlier arrival line is missing.
        _game.Until(() => _chat._messages.Count == 2 && _benHeard.Count == 1, "Ben's arrival");
        Assert.Equal("Ben: Connected", _chat._messages[1]);
        Assert.Equal(["Ben: Connected"], _benHeard);
    }

    [Theory]
    [InlineData(" \t ", null)]
    [InlineData("", null)]
    [InlineData("  hello", "Aiko:   hello")]
    [InlineData("ok", "Aiko: ok")]
    public void A_typed_line_goes_to_everyone_with_the_nickname_blank_lines_stay_home_and_the_field_is_ready_again(string typed, string? sent)
    {
        _chat._input!.text = typed;
        _chat.SubmitChat();
        Assert.Equal("", _chat._input.text);
        Assert.True(_chat._input.isFocused);
        Assert.True(Input.keyboardCaptured);
        if (sent == null)
        {
            // There is no event to wait for when nothing should be sent, so frames run for a while
            // to give a stray line time to show.
            _game.For(TimeSpan.FromSeconds(0.3));
            Assert.Equal(["Aiko: Connected"], _chat._messages);
            Assert.Empty(_benHeard);
            return;
        }
        _game.Until(() => _chat._messages.Count == 2 && _benHeard.Count == 1, "the line reaches both");
        Assert.Equal(sent, _chat._messages[1]);
        Assert.Equal(sent, _benHeard[0]);
    }

    [Fact]
    public void While_the_field_has_the_keyboard_the_player_does_not_walk()
    {
        var me = _game.MyCharacter()!;
        // A tap is only seen by the next frame, so each one is followed by a step before its
        // effect is checked.
        _game.Host.Input.Tap(KeyCode.Return);
        _game.Host.Step();
        Assert.True(_chat._input!.isFocused);
        _game.Host.Input.Hold(KeyCode.W);
        _game.For(TimeSpan.FromSeconds(0.3));
        Assert.False(me.GetComponent<PlayerController>()!.isWalking);
        _game.Host.Input.Type("wasd");
        _game.Host.Step();
        Assert.Equal("wasd", _chat._input!.text);
        _game.Host.Input.Tap(KeyCode.Return);
        _game.Host.Step();
        _game.Until(() => _benHeard.Count == 1, "Enter sends the line");
        Assert.Equal("Aiko: wasd", _benHeard[0]);
        Assert.True(_chat._input.isFocused);
    }

    [Fact]
    public void Ten_lines_are_kept_the_oldest_goes_one_per_frame_and_the_window_shows_the_newest_ten()
    {
        for (int i = 1; i <= 11; i++)
        {
            BenSays($"Ben: {i}");
        }
        // Old lines are dropped while new ones arrive, so the count may not reach 11; the newest
        // line being "Ben: 11" is the other sign. The arrival line and eleven more make 12, so two
        // must go, leaving "Ben: 2" to "Ben: 11".
        _game.Until(() => _chat._messages.Count >= 11 || _chat._messages[^1] == "Ben: 11", "eleven lines arrive");
        _game.For(TimeSpan.FromSeconds(0.4));
        Assert.Equal(10, _chat._messages.Count);
        Assert.Equal("Ben: 2", _chat._messages[0]);
        var shown = _chat.ChatContent!.text;
        Assert.StartsWith("Ben: 2\n", shown);
        Assert.EndsWith("Ben: 11\n", shown);
        // Each line ends in a newline, so ten lines split into eleven parts, the last one empty.
        Assert.Equal(10, shown.Split('\n').Length - 1);
    }

    /// <summary>
    /// A line that does not open with its sender's nickname gets it put in front. A newline, a
    /// direction mark and a null character each turn into one space, which is why the last case
    /// shows two spaces before "evil".
    /// </summary>
    [Theory]
    [InlineData("Aiko: I am Aiko", "Ben: Aiko: I am Aiko")]
    [InlineData("Ben: two\nAiko: lines", "Ben: two Aiko: lines")]
    [InlineData("Ben: \u202Eevil\u0000", "Ben:  evil ")]
    public void A_received_line_cannot_forge_a_name_or_break_the_window(string sent, string shown)
    {
        BenSays(sent);
        _game.Until(() => _chat._messages.Count == 2, "Ben's line");
        Assert.Equal(shown, _chat._messages[1]);
    }

    [Fact]
    public void A_huge_line_is_cut_and_calls_of_the_wrong_shape_are_dropped_with_one_log_line()
    {
        BenSays("Ben: " + new string('x', 1000));
        _ben.SendRpc(ChatManager.ViewId, ChatManager.RemoteCall, 42);
        _ben.SendRpc(ChatManager.ViewId, "RPC_Explode", "boom");
        BenSays("Ben: after");
        // Three messages are the arrival, the cut line and "Ben: after"; the last one also shows
        // that the two bad calls did not stop later ones.
        _game.Until(() => _chat._messages.Count == 3, "the good lines");
        Assert.Equal(OnlineText.ReceivedLineLimit, _chat._messages[1].Length);
        Assert.Equal("Ben: after", _chat._messages[2]);
        Assert.Single(_game.GameLog, line => line.Contains("RPC_AddNewMessage") && line.Contains("do not fit"));
        Assert.Single(_game.GameLog, line => line.Contains("RPC_Explode"));
    }

    [Fact]
    public void Leaving_the_room_empties_the_chat()
    {
        // Gives the window time to show the arrival line, as otherwise an empty text at the end
        // would prove nothing.
        _game.For(TimeSpan.FromSeconds(0.3));
        Assert.NotEqual("", _chat.ChatContent!.text);
        Online.LeaveRoom(becomeInactive: true);
        _game.Until(() => _chat.ChatContent.text == "" && _chat._messages.Count == 0, "the chat empties");
    }

    private sealed class Listener(List<string> heard) : IRoomCallbacks
    {
        public void OnRpc(RpcCall call)
        {
            // Takes only calls with exactly one string argument, and adds to the list the test
            // itself reads.
            if (call.Args is [string line])
            {
                heard.Add(line);
            }
        }
    }
}
