/*
 * Supplies the mesh and material for each weapon slot. For builds a mesh on first request and
 * keeps it in Cache, so later calls share one instance, while MaterialFor returns a new material
 * each time. The slot number ties everything together: Names, Sparkle, Cache and both slot choices
 * must keep the same order. Sizes are in metres.
 */
using System.Numerics;

namespace Homeroom.Game.Content.Interaction;

/// <summary>
/// The four weapons by slot: a butcher knife, a katana, a baseball bat and a wrench. Each mesh has
/// its grip at the origin and points along +Z, the blade's flat facing ±X, as a fist holds it.
/// </summary>
public static class WeaponModels
{
    public static readonly string[] Names = ["Butcher knife", "Katana", "Baseball bat", "Wrench"];

    /// <summary>The colour of each slot's pick-up sparkle.</summary>
    public static readonly Color[] Sparkle = [new(255, 236, 170), new(200, 226, 255), new(255, 214, 150), new(230, 236, 255)];

    private static readonly Color Steel = new(196, 202, 210);
    private static readonly Color Edge = new(232, 236, 242);
    private static readonly Color DarkWood = new(74, 44, 28);
    private static readonly Color Ash = new(214, 178, 122);
    private static readonly Color Wrap = new(34, 30, 38);
    private static readonly Color Brass = new(196, 160, 70);
    private static readonly Color Rubber = new(170, 36, 32);

    private static readonly Mesh?[] Cache = new Mesh?[4];

    /// <summary>
    /// Slots run from 0 to 3. Any other number fails on the array access before the switch is
    /// reached, so the default case only ever means slot 3.
    /// </summary>
    public static Mesh For(int slot) => Cache[slot] ??= slot switch
    {
        0 => ButcherKnife(),
        1 => Katana(),
        2 => Bat(),
        _ => Wrench(),
    };

    /// <summary>Shiny for metal, a little gloss for wood.</summary>
    public static Material MaterialFor(int slot) => new() { Gloss = slot == 2 ? 0.25f : 0.6f };

    /// <summary>
    /// The parts join along Z: the handle ends at 0.06, the steel neck covers 0.06 to 0.076, and
    /// the blade runs from 0.07 to 0.29.
    /// </summary>
    private static Mesh ButcherKnife()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.026f, 0.032f, 0.12f), DarkWood);
        b.AddBox(new Vector3(0f, 0f, -0.02f), new Vector3(0.03f, 0.008f, 0.008f), Brass);
        b.AddBox(new Vector3(0f, 0f, 0.025f), new Vector3(0.03f, 0.008f, 0.008f), Brass);
        b.AddBox(new Vector3(0f, 0.012f, 0.068f), new Vector3(0.012f, 0.05f, 0.016f), Steel);
        b.AddBox(new Vector3(0f, 0.03f, 0.18f), new Vector3(0.005f, 0.1f, 0.22f), Steel);
        // Reaches 1 mm below the blade's lower side, so the bright strip shows; the cutting edge
        // faces -Y.
        b.AddBox(new Vector3(0f, -0.018f, 0.18f), new Vector3(0.003f, 0.006f, 0.22f), Edge);
        return b.Build("Butcher knife");
    }

    private static Mesh Katana()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0.02f), new Vector3(0.03f, 0.034f, 0.26f), Wrap);
        // Cylinders stand along Y, so a quarter turn about X lays the guard across the blade.
        // Turning before moving keeps the offset along Z.
        b.AddCylinder(0.045f, 0.045f, 0.012f, Brass, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.15f), 10);
        b.AddBox(new Vector3(0f, 0.002f, 0.5f), new Vector3(0.006f, 0.03f, 0.68f), Steel);
        b.AddBox(new Vector3(0f, -0.014f, 0.5f), new Vector3(0.003f, 0.004f, 0.68f), Edge);
        b.AddBox(new Vector3(0f, 0f, 0.86f), new Vector3(0.005f, 0.02f, 0.04f), Edge);
        return b.Build("Katana");
    }

    /// <summary>
    /// A cylinder grows from its base, so each part starts about where the last one ends: knob at
    /// -0.1, grip from -0.085 to 0.115, barrel from there to 0.615. Grip and barrel share the
    /// radius 0.018 at their joint, which hides the seam.
    /// </summary>
    private static Mesh Bat()
    {
        var b = new MeshBuilder();
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.AddCylinder(0.026f, 0.026f, 0.016f, DarkWood, alongZ * Matrix4x4.CreateTranslation(0f, 0f, -0.1f), 12);
        b.AddCylinder(0.016f, 0.018f, 0.2f, Wrap, alongZ * Matrix4x4.CreateTranslation(0f, 0f, -0.085f), 12);
        b.AddCylinder(0.018f, 0.036f, 0.5f, Ash, alongZ * Matrix4x4.CreateTranslation(0f, 0f, 0.115f), 12);
        // Flattened to half depth before being moved, the sphere rounds off the barrel and ends at
        // 0.633. Scaling after the move would halve its position too.
        b.AddSphere(0.036f, Ash, Matrix4x4.CreateScale(1f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0f, 0.615f), 12, 6);
        return b.Build("Baseball bat");
    }

    /// <summary>
    /// The steel parts overlap by 5 mm or more, so no gap shows between them. The two jaws sit at y
    /// 0.03 and -0.03, leaving an opening of 0.044.
    /// </summary>
    private static Mesh Wrench()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.02f), new Vector3(0.024f, 0.032f, 0.15f), Rubber);
        b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.014f, 0.026f, 0.26f), Steel);
        b.AddBox(new Vector3(0f, 0f, 0.245f), new Vector3(0.022f, 0.075f, 0.04f), Steel);
        b.AddBox(new Vector3(0f, 0.03f, 0.285f), new Vector3(0.022f, 0.016f, 0.05f), Steel);
        b.AddBox(new Vector3(0f, -0.03f, 0.285f), new Vector3(0.022f, 0.016f, 0.05f), Steel);
        return b.Build("Wrench");
    }
}
