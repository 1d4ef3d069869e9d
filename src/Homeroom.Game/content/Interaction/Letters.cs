using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.School;

namespace Homeroom.Game.Content.Interaction;

/// <summary>The letters to take (tagged "Carta", each with its "E" marker as first child), the one left letter, and their handler.</summary>
public static class Letters
{
    /// <summary>Where the left letter waits, out of sight, until a letter is left on a desk.</summary>
    public static readonly Vector3 Hidden = new(0f, -60f, 0f);

    private static readonly Color Paper = new(250, 244, 226);
    private static readonly Color Flap = new(232, 222, 198);
    private static readonly Color Seal = new(214, 52, 84);
    private static Mesh? _envelope;

    /// <summary>An envelope lying flat, about 24 by 16 cm, its flap and a heart seal on top.</summary>
    public static Mesh Envelope => _envelope ??= BuildEnvelope();

    public static Carta Create(Scene scene, IReadOnlyList<Vector3> spots, Slider slider)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            var letter = Model(scene, $"Letter {i + 1}", spots[i], 20f + 35f * i);
            letter.tag = Tags.Carta;
            // First child: the marker the handler switches.
            Markers.Prompt(scene, letter.transform, new Vector3(0f, 0.4f, 0f));
        }
        Model(scene, "Left Letter", Hidden, -12f).tag = Tags.LetterLeave;
        var handler = new GameObject(scene, "Letters").AddComponent<Carta>();
        handler._slider = slider;
        return handler;
    }

    private static GameObject Model(Scene scene, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(scene, name);
        go.transform.SetPositionAndRotation(at, Mathf.FromEuler(0f, yaw, 0f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Envelope;
        renderer.material = new Material { Gloss = 0.2f };
        return go;
    }

    private static Mesh BuildEnvelope()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.005f, 0f), new Vector3(0.24f, 0.01f, 0.16f), Paper);
        var flap = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0.011f, 0.02f);
        b.AddBox(new Vector3(0.085f, 0.002f, 0.085f), Flap, flap);
        b.AddCylinder(0.018f, 0.018f, 0.004f, Seal, Matrix4x4.CreateTranslation(0f, 0.012f, -0.005f), 12);
        return b.Build("Envelope");
    }
}
