using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Content.Interaction;

/// <summary>The prepared blood stains: flat dark-red splashes just over the floor, hidden until kills show them.</summary>
public static class BloodStains
{
    /// <summary>Over the walking surface by this much: above the drawn floor finish (2 cm), so it never flickers into it.</summary>
    public const float Lift = 0.026f;

    /// <summary>One stain per floor point, each with its own splash, and the <see cref="BloodManager"/> that shows them.</summary>
    public static BloodManager Create(Scene scene, IReadOnlyList<Vector3> spots)
    {
        var manager = new GameObject(scene, "Blood").AddComponent<BloodManager>();
        var stains = new GameObject[spots.Count];
        var material = new Material { Unlit = true };
        for (int i = 0; i < spots.Count; i++)
        {
            var go = new GameObject(scene, $"Blood stain {i + 1}", manager.transform);
            go.transform.SetPositionAndRotation(spots[i] + new Vector3(0f, Lift, 0f), Mathf.FromEuler(0f, 70f * i, 0f));
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = Splash(new Random(41 + i));
            renderer.material = material;
            renderer.castShadows = false;
            renderer.receiveShadows = false;
            go.SetActive(false);
            stains[i] = go;
        }
        manager._projects = stains;
        return manager;
    }

    /// <summary>A pool with a few droplets thrown out from it, as flat discs of slightly different reds.</summary>
    private static Mesh Splash(Random random)
    {
        var b = new MeshBuilder();
        Disc(b, Vector2.Zero, 0.42f, 0.7f, 0f, new Color(92, 6, 10));
        Disc(b, new Vector2(0.22f, 0.1f), 0.3f, 0.8f, 0.001f, new Color(110, 10, 14));
        Disc(b, new Vector2(-0.16f, -0.12f), 0.26f, 0.9f, 0.0015f, new Color(80, 4, 8));
        for (int i = 0; i < 9; i++)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            float reach = 0.45f + (float)random.NextDouble() * 0.4f;
            float size = 0.03f + (float)random.NextDouble() * 0.06f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            Disc(b, at, size, 1f, 0.002f, new Color(100, 8, 12));
        }
        return b.Build("Blood stain");
    }

    private static void Disc(MeshBuilder b, Vector2 at, float radius, float squash, float y, Color color) =>
        b.AddCylinder(radius, radius, 0.002f, color,
            Matrix4x4.CreateScale(1f, 1f, squash) * Matrix4x4.CreateTranslation(at.X, y, at.Y), 18);
}
