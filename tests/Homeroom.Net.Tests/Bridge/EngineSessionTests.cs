/*
 * Runs the process-wide Online client in a headless host against a test server, with a plain
 * client, Ben, as the other player. The constructor registers the Player template and the School
 * scene, and loads the same builder under the name MainMenu, so a chat exists before and after a
 * scene change. JoinWithBen brings both players into one room, and Until keeps both sides moving
 * while a test waits for network results. The animator test needs no connection and passes samples
 * between two local characters.
 */
using System.Diagnostics;
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Core;
using Homeroom.Engine.Hosting;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Net.Bridge;
using Wait = Homeroom.Net.Tests.Support.Wait;

namespace Homeroom.Net.Tests.Bridge;

/// <summary>One engine-side player (the process's engine is static) against plain clients.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineSessionTests : IDisposable
{
    /// <summary>
    /// The chat has this id in both scenes, so a call sent to it can find its target before and
    /// after a load.
    /// </summary>
    private const int ChatView = 7;
    private readonly TestServer _server = new();
    private readonly HeadlessHost _host = new();

    public EngineSessionTests()
    {
        NetworkTemplates.Register("Player", scene =>
        {
            var go = new GameObject(scene, "Player");
            go.AddComponent<NetworkView>();
            return go;
        });
        SceneManager.Register("School", BuildSchool);
        _host.Load(BuildSchool, "MainMenu");
    }

    public void Dispose()
    {
        // The online side is shut down while the host and the server still exist. The templates
        // are static and would outlast this test if they were not cleared.
        Online.Shutdown();
        NetworkTemplates.Clear();
        _host.Dispose();
        _server.Dispose();
    }

    private static void BuildSchool(Scene scene)
    {
        var chat = new GameObject(scene, "Chat");
        chat.AddComponent<NetworkView>().ViewID = ChatView;
        chat.AddComponent<ChatProbe>();
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame.
    /// Only the clients passed in are pumped, so a client whose progress matters must be listed.
    /// The short sleep gives the server time to work between passes.
    /// </summary>
    private void Until(Func<bool> condition, string what, params TestClient[] others)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Wait.Timeout, $"timed out waiting until {what}");
            _host.Step();
            Wait.Pump(others);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The room must exist before Ben can join it by name. The last wait needs both views to agree:
    /// Ben is in the room and Aiko counts two players. The caller owns the returned client and must
    /// dispose it.
    /// </summary>
    private TestClient JoinWithBen()
    {
        Online.Start(_server.Regions);
        Online.Client.NickName = "Aiko";
        Online.Client.ConnectToRegion("eu");
        Until(() => Online.Client.IsConnectedAndReady, "Aiko is connected");
        Online.Client.CreateRoom("Classroom", new RoomOptions { MaxPlayers = 50 });
        Until(() => Online.Client.InRoom, "Aiko is in the room");
        var ben = new TestClient(_server, "Ben").InLobby();
        ben.Client.JoinRoom("Classroom");
        Until(() => ben.Client.InRoom && Online.Client.CurrentRoom!.PlayerCount == 2, "Ben joins", ben);
        return ben;
    }

    /// <summary>
    /// Counts a view only if it is alive and in the active scene, and gives null otherwise, so
    /// tests can wait for a character to appear as well as to go.
    /// </summary>
    private static NetworkView? ViewInScene(int viewId) =>
        NetworkView.Find(viewId) is { IsDestroyed: false } view && view.gameObject.scene == SceneManager.ActiveScene ? view : null;

    [Fact]
    public void Outside_a_room_every_view_is_owned_here_and_remote_calls_go_nowhere()
    {
        var chat = SceneManager.GetActiveScene().Find("Chat")!.GetComponent<NetworkView>()!;
        Assert.True(chat.IsMine);
        Assert.Null(chat.Owner);
        // Called once before Online.Start and once after it without a room; even with
        // RpcTarget.All neither call may run locally, so the probe stays empty.
        chat.RPC("RPC_AddNewMessage", RpcTarget.All, "Sakura: Connected");
        Online.Start(_server.Regions);
        chat.RPC("RPC_AddNewMessage", RpcTarget.All, "Sakura: Connected");
        _host.Step(3);
        Assert.True(chat.IsMine);
        Assert.Empty(chat.GetComponent<ChatProbe>()!.Lines);
        Assert.Null(Online.Instantiate("Player", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Objects_are_built_from_templates_follow_their_owner_smoothly_and_go_with_their_owner()
    {
        using var ben = JoinWithBen();
        var benView = ben.Client.AllocateViewId();
        ben.Client.Instantiate(benView, "Player", new Vector3(1, 0, 0), Quaternion.Identity);
        Until(() => ViewInScene(benView) is not null, "Ben's character is built here", ben);
        var remote = ViewInScene(benView)!;
        Assert.False(remote.IsMine);
        Assert.Equal("Ben", remote.Owner!.NickName);
        Assert.Equal(new Vector3(1, 0, 0), remote.transform.position);

        // One jump of the owner is shown as a glide, not a snap.
        var seenBetween = false;
        // The condition also does work: each pass queues the owner's new state and samples the
        // position shown here. The character starts at 1 and ends at 5, so an x between 1.01 and
        // 4.99 proves a step in between, and the margins keep rounding at either end from
        // counting.
        Until(() =>
        {
            ben.Client.QueueState(benView, new Vector3(5, 0, 0), Quaternion.Identity, default);
            var x = remote.transform.position.X;
            seenBetween |= x > 1.01f && x < 4.99f;
            return MathF.Abs(x - 5) < 1e-3f;
        }, "Ben's character reaches where Ben put it", ben);
        Assert.True(seenBetween);

        var mine = Online.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var myView = mine.GetComponent<NetworkView>()!;
        Assert.True(myView.IsMine);
        Until(() => ben.Objects.ContainsKey(myView.ViewID), "Ben sees Aiko's character", ben);
        mine.transform.position = new Vector3(2, 0, 3);
        Until(() => ben.LastPositions.GetValueOrDefault(myView.ViewID) == new Vector3(2, 0, 3), "Aiko's move reaches Ben", ben);

        ben.Client.LeaveRoom();
        Until(() => ViewInScene(benView) is null, "Ben's character goes with him", ben);
        Assert.NotNull(ViewInScene(myView.ViewID));
    }

    [Fact]
    public void Remote_calls_reach_marked_methods_with_their_sender_and_messages_wait_for_a_scene_load()
    {
        using var ben = JoinWithBen();
        var probe = SceneManager.GetActiveScene().Find("Chat")!.GetComponent<ChatProbe>()!;

        ben.Client.SendRpc(ChatView, "RPC_AddNewMessage", "Ben: hi");
        // NotRemote lacks the NetworkRpc attribute. It is sent between two valid calls, so once
        // the later line has arrived, this call has had its turn and must have been dropped.
        ben.Client.SendRpc(ChatView, nameof(ChatProbe.NotRemote));
        ben.Client.SendRpc(ChatView, "RPC_AddNewMessage", "Ben: again");
        Until(() => probe.Lines.Count == 2, "Ben's lines arrive", ben);
        Assert.Equal(["Ben: hi from Ben", "Ben: again from Ben"], probe.Lines);
        Assert.False(probe.NotRemoteCalled);

        var chat = probe.GetComponent<NetworkView>()!;
        chat.RPC("RPC_AddNewMessage", RpcTarget.All, "Aiko: Connected");
        // Ben's list holds his own calls too: the three he sent and this one make 4.
        Until(() => probe.Lines.Count == 3 && ben.Rpcs.Count == 4, "Aiko's line reaches both", ben);
        Assert.Equal("Aiko: Connected from Aiko", probe.Lines[2]);

        Online.LoadScene("School");
        var benView = ben.Client.AllocateViewId();
        ben.Client.Instantiate(benView, "Player", Vector3.Zero, Quaternion.Identity);
        ben.Client.SendRpc(ChatView, "RPC_AddNewMessage", "Ben: during the load");
        // This wait pumps Ben but does not step the host, so the requested load stays pending
        // while his messages travel. His count goes from 4 to 5 when his own call comes back.
        Wait.Until(() => ben.Rpcs.Count == 5, "Ben's call is through the server", ben);
        // Leaves time for the messages to reach this side, so they are already waiting when the
        // next step runs.
        Thread.Sleep(100);
        _host.Step();
        Until(() => ViewInScene(benView) is not null, "Ben's character appears in the new scene", ben);
        Assert.Equal("School", SceneManager.ActiveScene!.name);
        // The load built another chat object with the same view id, so the probe must be looked up
        // again; the earlier one belongs to the previous scene.
        var newProbe = SceneManager.ActiveScene.Find("Chat")!.GetComponent<ChatProbe>()!;
        Until(() => newProbe.Lines.Count == 1, "the held line reaches the new scene's chat", ben);
        Assert.Equal("Ben: during the load from Ben", newProbe.Lines[0]);
    }

    [Fact]
    public void Animator_parameters_pack_into_a_sample_and_blend_on_the_receiver()
    {
        // Both characters get the same parameters and synced lists in the same order, so a sample
        // written from one can be applied to the other.
        NetworkView MakeCharacter(string name)
        {
            var controller = new AnimatorController(name);
            controller.AddBool("Walk");
            controller.AddBool("Run");
            controller.AddFloat("Speed");
            var go = new GameObject(SceneManager.GetActiveScene(), name);
            var animator = go.AddComponent<Animator>();
            animator.controller = controller;
            var view = go.AddComponent<NetworkView>();
            view.SyncedAnimator = animator;
            view.SyncedBools = ["Walk", "Run"];
            view.SyncedFloats = ["Speed"];
            return view;
        }
        var owner = MakeCharacter("owner");
        var copy = MakeCharacter("copy");
        var before = new byte[32];
        var after = new byte[32];
        owner.SyncedAnimator!.SetFloat("Speed", 1f);
        var length = AnimatorSync.Write(owner, before);
        owner.SyncedAnimator.SetBool("Run", true);
        owner.SyncedAnimator.SetFloat("Speed", 3f);
        // Changing the values leaves the length alone: two flags and one float take 3 bytes in
        // both samples.
        Assert.Equal(length, AnimatorSync.Write(owner, after));
        Assert.Equal(3, length);

        // Halfway between the samples the float blends, 1 and 3 giving 2, while a flag cannot
        // blend and Run still shows the earlier false.
        AnimatorSync.Apply(copy, before, after, 0.5f);
        Assert.False(copy.SyncedAnimator!.GetBool("Walk"));
        Assert.False(copy.SyncedAnimator.GetBool("Run"));
        Assert.Equal(2f, copy.SyncedAnimator.GetFloat("Speed"), 2);
        // With the same sample on both sides the blend factor makes no difference, so the later
        // values must appear as they are.
        AnimatorSync.Apply(copy, after, after, 0f);
        Assert.True(copy.SyncedAnimator.GetBool("Run"));
        Assert.Equal(3f, copy.SyncedAnimator.GetFloat("Speed"), 2);
    }

    /// <summary>
    /// Records what reaches the chat. The sender's name is added to each line, so a test also sees
    /// whom a call is credited to; senders pass only the text, and the RpcInfo is filled in on
    /// arrival.
    /// </summary>
    private sealed class ChatProbe : Behaviour
    {
        public List<string> Lines { get; } = new();

        public bool NotRemoteCalled { get; private set; }

        [NetworkRpc]
        private void RPC_AddNewMessage(string msg, RpcInfo info) => Lines.Add($"{msg} from {info.Sender.NickName}");

        public void NotRemote() => NotRemoteCalled = true;
    }
}
