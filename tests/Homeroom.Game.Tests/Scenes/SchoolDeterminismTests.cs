using Homeroom.Game.Interaction;

namespace Homeroom.Game.Tests.Scenes;

/// <summary>
/// A scripted round in the school must leave every object where it left it last time: the same walk,
/// talk, kill, carry and drop give the same positions and rotations, bit for bit.
/// </summary>
public sealed class SchoolDeterminismTests
{
    /// <summary>
    /// The hash of the round below. A change that moves anything in it (the school, the students, the
    /// physics, the script) updates this value in the same commit and says there why the objects moved;
    /// the failure message prints the new value.
    /// </summary>
    private const ulong ExpectedHash = 0x7DFCA95F057D4517UL;

    private const int Frames = 600;

    private const float FrameTime = 1f / 30f;

    // Staged in the staff room, as the smoke script is; warps put the player and the first student in place.
    private const string Round = """
        # Walk up the corridor.
        0.2 hold W
        1.5 release W
        # Talk: E opens the talk, C says hello.
        2.0 warp Player 9.0 0 35.4 0
        2.0 warp Studant 9.0 0 36.6 180
        2.1 warp Studant 9.0 0 36.6 180
        2.2 warp Studant 9.0 0 36.6 180
        2.4 tap E
        3.7 tap C
        # Take the knife from the sink counter, then kill.
        9.0 warp Player 10.5 0 38 90
        9.5 tap E
        10.0 warp Player 9.0 0 32.6 0
        10.0 warp Studant 9.0 0 33.7 180
        10.1 warp Studant 9.0 0 33.7 180
        10.2 warp Studant 9.0 0 33.7 180
        10.4 tap F
        # Carry the body a few steps and drop it.
        13.2 tap E
        14.0 hold W
        15.0 release W
        15.2 tap Q
        """;

    [Fact]
    public void The_scripted_round_in_the_school_gives_the_committed_hash_every_run()
    {
        var first = Run();
        var second = Run();

        Assert.True(first.Killed, "the round killed nobody");
        Assert.True(first.Carried, "the body was never carried");
        Assert.False(first.CarriedAtEnd, "the body was never dropped");
        Assert.Equal(first.Hash, second.Hash);
        Assert.True(first.Hash == ExpectedHash,
            $"the round's hash is 0x{first.Hash:X16}, committed 0x{ExpectedHash:X16}: if the change meant to move things, set ExpectedHash to the new value and say why in the commit");
    }

    private static (ulong Hash, bool Killed, bool Carried, bool CarriedAtEnd) Run()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost(FrameTime);
        using var log = LogCapture.Start();
        GameScenes.RegisterAll();
        host.Load(SchoolScene.Name);
        Input.AddSource(InputScript.Parse(Round));
        var carries = new List<Carry>();
        foreach (var go in host.Scene.Objects)
        {
            if (go.GetComponent<Carry>() is { } carry)
            {
                carries.Add(carry);
            }
        }
        bool carried = false;
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step();
            carried |= carries.Exists(static c => c.isCarry);
        }
        bool killed = host.Scene.FindGameObjectsWithTag(Tags.Dead).Length > 0;
        var hash = Hash(host.Scene);
        GlobalState.Reset();
        return (hash, killed, carried, carries.Exists(static c => c.isCarry));
    }

    /// <summary>FNV-1a over the bits of every object's world position and rotation, in the scene's order.</summary>
    private static ulong Hash(Scene scene)
    {
        ulong hash = 14695981039346656037UL;
        void Add(float value)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(value);
            hash *= 1099511628211UL;
        }
        foreach (var go in scene.Objects)
        {
            var t = go.transform;
            var p = t.position;
            var r = t.rotation;
            Add(p.X); Add(p.Y); Add(p.Z);
            Add(r.X); Add(r.Y); Add(r.Z); Add(r.W);
        }
        return hash;
    }
}
