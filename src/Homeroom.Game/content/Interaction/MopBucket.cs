/*
 * Places the mop bucket and gives it the ClearBlood component, which receives the player. Create
 * works out position and facing from the sink's look-at point, and Model builds the mesh from
 * simple solids, afresh on each call.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Scenes;

namespace Homeroom.Game.Content.Interaction;

/// <summary>The cleaning spot: a mop bucket with its mop by the sink; holding E beside it cleans every stain.</summary>
public static class MopBucket
{
    private static readonly Color Bucket = new(236, 196, 40);
    private static readonly Color Water = new(120, 130, 110);
    private static readonly Color Wringer = new(60, 64, 72);
    private static readonly Color Handle = new(180, 184, 190);
    private static readonly Color Strands = new(226, 220, 200);

    public static ClearBlood Create(Scene scene, LookAtPoint spot, GameObject player)
    {
        // A step back from the sink, on open floor, so it is in reach from where one stands to clean.
        var toSink = spot.Target - spot.Stand;
        // Dropping the height keeps the direction level, so the bucket neither tilts nor leaves
        // the floor.
        toSink.Y = 0f;
        // When the target is straight above or below the stand point, normalizing would divide by
        // zero and give NaN, so +X is used instead. The squared limit matches a length of 1 mm.
        var side = toSink.LengthSquared() > 1e-6f ? Vector3.Normalize(toSink) : Vector3.UnitX;
        var go = new GameObject(scene, "Mop bucket");
        // Moves away from the sink: standing at the origin with the sink at z 2, the bucket lands
        // at z -0.6.
        go.transform.SetPositionAndRotation(spot.Stand - side * 0.6f,
            Mathf.FromEuler(0f, Mathf.Yaw(side), 0f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Model();
        renderer.material = new Material { Gloss = 0.35f };
        var clean = go.AddComponent<ClearBlood>();
        clean._player = player;
        return clean;
    }

    private static Mesh Model()
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.2f, 0.24f, 0.34f, Bucket, Matrix4x4.CreateTranslation(0f, 0.03f, 0f), 16);
        b.AddCylinder(0.215f, 0.215f, 0.01f, Water, Matrix4x4.CreateTranslation(0f, 0.33f, 0f), 16);
        foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
        {
            b.AddSphere(0.035f, Wringer, Matrix4x4.CreateTranslation(x, 0.03f, 0.16f), 8, 6);
            b.AddSphere(0.035f, Wringer, Matrix4x4.CreateTranslation(x, 0.03f, -0.16f), 8, 6);
        }
        b.AddBox(new Vector3(0f, 0.42f, -0.1f), new Vector3(0.3f, 0.14f, 0.12f), Wringer);
        b.AddBox(new Vector3(0.21f, 0.2f, 0f), new Vector3(0.04f, 0.36f, 0.03f), Wringer);
        // Rotation comes first, so the handle tilts about its own foot and is then moved into
        // place. The -0.32 radians, about 18 degrees, carry its top back towards -Z.
        var lean = Matrix4x4.CreateRotationX(-0.32f) * Matrix4x4.CreateTranslation(0f, 0.06f, 0.06f);
        b.AddCylinder(0.014f, 0.014f, 1.3f, Handle, lean, 8);
        b.AddCylinder(0.07f, 0.11f, 0.22f, Strands, Matrix4x4.CreateTranslation(0f, 0.02f, 0.06f), 10);
        return b.Build("Mop bucket");
    }
}
