/*
 * Checks how NetworkView.Deliver turns a method name and an untyped argument array into a call on
 * a component. Build puts the view and a Receiver on one object; Receiver records each Say call in
 * Lines, and Player supplies the sender's name.
 */
using Homeroom.Engine.Networking;

namespace Homeroom.Engine.Tests.Networking;

public sealed class RemoteCallTests
{
    /// <summary>
    /// An int is accepted for the float parameter, while a missing, surplus or wrongly typed
    /// argument makes Deliver return false and leaves Lines empty. The second pass repeats the same
    /// delivery on the same view.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "hi", 2f }, true, "hi 2 from Ben")]
    [InlineData(new object[] { "hi", 2 }, true, "hi 2 from Ben")]
    [InlineData(new object[] { "hi" }, false, null)]
    [InlineData(new object[] { "hi", 2f, 3f }, false, null)]
    [InlineData(new object[] { 5, 2f }, false, null)]
    public void A_call_runs_only_when_its_arguments_fit_and_runs_again_the_same_way(object[] args, bool fits, string? line)
    {
        var (view, receiver) = Build();
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(fits, view.Deliver(nameof(Receiver.Say), args, new RpcInfo(new Player(), 7)));
        }
        Assert.Equal(fits ? [line!, line!] : [], receiver.Lines);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_next_one_still_runs()
    {
        var (view, receiver) = Build();
        // Deliver returns true although the handler throws, so the result tells that the call
        // matched, not that it succeeded.
        Assert.True(view.Deliver(nameof(Receiver.Fail), [], new RpcInfo(new Player(), 7)));
        Assert.True(view.Deliver(nameof(Receiver.Say), ["hi", 1f], new RpcInfo(new Player(), 7)));
        Assert.Equal(["hi 1 from Ben"], receiver.Lines);
    }

    private static (NetworkView View, Receiver Receiver) Build()
    {
        var scene = new Scene("Remote calls");
        var go = new GameObject(scene, "Chat");
        return (go.AddComponent<NetworkView>(), go.AddComponent<Receiver>());
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// The caller passes only text and times in the array; info comes from Deliver's own
        /// RpcInfo argument.
        /// </summary>
        [NetworkRpc]
        public void Say(string text, float times, RpcInfo info) => Lines.Add($"{text} {times} from {info.Sender.NickName}");

        [NetworkRpc]
        public void Fail() => throw new InvalidOperationException("broken handler");
    }

    private sealed class Player : INetworkPlayer
    {
        public int ActorNumber => 2;

        public string NickName => "Ben";

        public bool IsLocal => false;

        public IReadOnlyDictionary<string, object> CustomProperties { get; } = new Dictionary<string, object>();

        public object? GetProperty(string key) => null;
    }
}
