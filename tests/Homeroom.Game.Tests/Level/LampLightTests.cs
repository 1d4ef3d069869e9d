using System.Numerics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;

namespace Homeroom.Game.Tests.Level;

/// <summary>A lamp's baked light stays in its room, only brightens (stopping at white, never wrapping) and warms what it lights.</summary>
public sealed class LampLightTests
{
    // A 6 x 6 room with a lamp under its 3 m ceiling near the wall to the room next door, beyond x = 3.
    private static readonly BakedLamp Lamp = new(new Vector3(2f, 2.9f, 0f), new Vector3(-3f, 0f, -3f), new Vector3(3f, 3f, 3f));
    private static readonly Color PaleFloor = new(250, 240, 230), NextDoor = new(200, 160, 120), Plaster = new(200, 200, 200);

    [Fact]
    public void The_pool_and_the_wash_brighten_only_their_room_and_never_pass_white()
    {
        var light = new LampLight();
        light.Add(Lamp);
        var source = new MeshBuilder()
            .AddMesh(ShadedPatch.FloorGrid(new(-3f, 0f, -3f), new(3f, 0f, 3f), 0.5f, PaleFloor, PaleFloor, [2f], [0f]), Matrix4x4.Identity,
                Color.White)
            .AddMesh(ShadedPatch.FloorGrid(new(3.2f, 0f, -3f), new(7f, 0f, 3f), 0.5f, NextDoor, NextDoor, [5f], [0f]), Matrix4x4.Identity,
                Color.White)
            // The wall at the room's −Z side, long enough to be cut so its wash can fade along it.
            .AddBox(new Vector3(0f, 1.5f, -3.1f), new Vector3(6f, 3f, 0.2f), Plaster)
            .Build();

        var baked = light.Bake(source);

        Assert.Equal(Area(source), Area(baked), 2);
        Assert.True(baked.Indices.Length > source.Indices.Length, "the long wall facing the lamp was not cut");
        bool warmedUnderLamp = false;
        for (int i = 0; i < baked.Vertices.Length; i++)
        {
            var (p, n, c) = (baked.Vertices[i], baked.Normals[i], baked.Colors[i]);
            var before = n.Y < 0.5f || p.Y > 0.01f ? Plaster : p.X > 3.1f ? NextDoor : PaleFloor;
            Assert.True(c.R >= before.R && c.G >= before.G && c.B >= before.B && c.A == before.A, $"{p} facing {n} darkened to {c}");
            if (p.X > 3.1f || n.Y < -0.5f)
            {
                Assert.Equal(before, c);
            }
            if (n.Y > 0.5f && MathF.Abs(p.X - 2f) < 1e-3f && MathF.Abs(p.Z) < 1e-3f)
            {
                // Warmer as well as brighter: blue gains less than red and green, which stop at white.
                warmedUnderLamp = c.B > before.B && c.B - before.B < c.G - before.G + 1 && c.R == 255;
            }
        }
        Assert.True(warmedUnderLamp, "the floor right under the lamp is not lit warm");
    }

    private static float Area(Mesh mesh)
    {
        float area = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            area += Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a).Length() / 2f;
        }
        return area;
    }
}
