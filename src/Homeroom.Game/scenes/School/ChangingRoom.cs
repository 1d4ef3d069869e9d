using System.Numerics;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Customization;

namespace Homeroom.Game.Scenes.School;

/// <summary>
/// The school's changing corner on the front court: a mat, a rail of hanging clothes and a standing mirror,
/// with the changing booth's volume over the mat. It stands in the open, so the close-up has room whichever
/// way the player faces.
/// </summary>
public static class ChangingRoom
{
    public static readonly Vector3 MatCenter = new(-6f, 0f, -6f);
    public static readonly Vector3 BoothSize = new(1.6f, 2f, 1.6f);

    private static readonly Color Mat = new(92, 132, 176);
    private static readonly Color MatEdge = new(236, 236, 240);
    private static readonly Color Rail = new(170, 174, 182);
    private static readonly Color Frame = new(120, 84, 56);
    private static readonly Color Glass = new(196, 220, 236);
    private static readonly Color[] Hanging = [new(38, 46, 82), new(48, 92, 176), new(226, 132, 150), new(222, 204, 160), new(34, 34, 46)];

    public static CustomPoint Create(Scene scene)
    {
        var kit = new LevelBuilder(scene, "Changing Corner");
        kit.Box(MatCenter + new Vector3(0f, 0.025f, 0f), new Vector3(1.8f, 0.01f, 1.8f), MatEdge, Surface.Plain, solid: false);
        kit.Box(MatCenter + new Vector3(0f, 0.032f, 0f), new Vector3(1.6f, 0.01f, 1.6f), Mat, Surface.Plain, solid: false);

        // The rail behind the mat, clothes on hangers along it.
        var rail = MatCenter + new Vector3(0f, 0f, -1.6f);
        kit.Box(rail + new Vector3(-0.9f, 0.8f, 0f), new Vector3(0.05f, 1.6f, 0.05f), Rail, Surface.Plain);
        kit.Box(rail + new Vector3(0.9f, 0.8f, 0f), new Vector3(0.05f, 1.6f, 0.05f), Rail, Surface.Plain);
        kit.Box(rail + new Vector3(0f, 1.6f, 0f), new Vector3(1.85f, 0.04f, 0.04f), Rail, Surface.Plain, solid: false);
        for (int i = 0; i < Hanging.Length; i++)
        {
            float x = -0.7f + i * 0.35f;
            kit.Box(rail + new Vector3(x, 1.22f, 0f), new Vector3(0.3f, 0.66f, 0.06f), Hanging[i], Surface.Plain, solid: false);
            kit.Box(rail + new Vector3(x, 1.56f, 0f), new Vector3(0.24f, 0.02f, 0.02f), Rail, Surface.Plain, solid: false);
        }
        // The standing mirror to the side.
        var mirror = MatCenter + new Vector3(1.5f, 0f, -0.4f);
        kit.Box(mirror + new Vector3(0f, 0.95f, 0f), new Vector3(0.08f, 1.9f, 0.7f), Frame, Surface.Planks);
        kit.Box(mirror + new Vector3(-0.045f, 1f, 0f), new Vector3(0.01f, 1.6f, 0.56f), Glass, Surface.Glow, solid: false);
        kit.Build();

        return ChangingBooth.Create(scene, "Changing Room Booth", MatCenter + new Vector3(0f, 1f, 0f), BoothSize,
            MatCenter + new Vector3(0f, 2.3f, 0f), isRoom: false, ChangingBooth.PlayControls(scene));
    }
}
