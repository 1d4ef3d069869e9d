using System.Numerics;

namespace Homeroom.Game.Content.Characters;

/// <summary>
/// The moving part of a face, eyes and mouth, painted onto the head's skin (see <see cref="HeadSurface"/>): one
/// mesh per blink and mouth shape, shared by every face with the same iris colour, and a plainer copy for far away.
/// </summary>
internal static class FaceFeatures
{
    /// <summary>Mouth shapes: closed, half open, open.</summary>
    public const int MouthShapes = 3;

    private const float EyeX = 0.048f;
    private const float EyeY = BodyShape.HeadCenter - 0.02f;
    private const float MouthY = BodyShape.HeadCenter - 0.085f;

    private static readonly Dictionary<Key, Mesh> Cache = [];
    private static readonly Dictionary<Color, Mesh[]> Sets = [];
    private static readonly Color White = new(250, 250, 246);
    private static readonly Color Lash = new(40, 28, 34);
    private static readonly Color Lip = new(168, 84, 86);
    private static readonly Color Inside = new(96, 34, 44);
    private static readonly Color Tongue = new(214, 110, 118);

    /// <summary>The features with eyes open or shut and the given mouth shape (0..<see cref="MouthShapes"/>-1).</summary>
    public static Mesh For(Color iris, bool eyesOpen, int mouth, bool far)
    {
        var key = new Key(iris, eyesOpen, Math.Clamp(mouth, 0, MouthShapes - 1), far);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var mesh))
            {
                var b = new MeshBuilder();
                Eyes(b, key);
                Mouth(b, key.Mouth, far);
                mesh = b.Build($"Face {(eyesOpen ? "open" : "shut")} {key.Mouth}{(far ? " far" : "")}");
                Cache[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// Every eye and mouth shape, near and far, of a face with this iris colour, built now: a character's renderer
    /// keeps them as its swap meshes, so the scene's upload takes them all and no blink or word builds one mid-play.
    /// </summary>
    public static IReadOnlyList<Mesh> WarmUp(Color iris)
    {
        lock (Sets)
        {
            if (!Sets.TryGetValue(iris, out var set))
            {
                set = new Mesh[2 * MouthShapes * 2];
                int n = 0;
                for (int open = 0; open < 2; open++)
                {
                    for (int mouth = 0; mouth < MouthShapes; mouth++)
                    {
                        set[n++] = For(iris, open == 1, mouth, far: false);
                        set[n++] = For(iris, open == 1, mouth, far: true);
                    }
                }
                Sets[iris] = set;
            }
            return set;
        }
    }

    /// <summary>Eyes that take after the hair: a warmer, lighter shade of it.</summary>
    public static Color IrisFor(Color hair) => Color.Lerp(hair, new Color(120, 70, 40), 0.35f).Scaled(1.35f);

    private static void Eyes(MeshBuilder b, Key key)
    {
        int segments = key.Far ? 6 : 12;
        for (int side = -1; side <= 1; side += 2)
        {
            if (!key.Open)
            {
                // Shut: the lid's line, bowed down.
                HeadSurface.Band(b, new Vector2(side * 0.026f, EyeY - 0.004f), new Vector2(side * 0.072f, EyeY - 0.002f), -0.008f,
                    0.006f, 0.4f, Lash, 0.003f, key.Far ? 3 : 6);
                continue;
            }
            HeadSurface.Patch(b, new Vector2(side * EyeX, EyeY), new Vector2(0.024f, 0.027f), 0f, White, 0.0015f, segments, rings: 2);
            HeadSurface.Patch(b, new Vector2(side * (EyeX - 0.002f), EyeY - 0.003f), new Vector2(0.0165f, 0.021f), 0f, key.Iris, 0.0028f,
                segments);
            if (!key.Far)
            {
                HeadSurface.Patch(b, new Vector2(side * (EyeX - 0.002f), EyeY - 0.004f), new Vector2(0.008f, 0.011f), 0f, Lash, 0.004f, 8);
                HeadSurface.Patch(b, new Vector2(side * (EyeX + 0.005f), EyeY + 0.006f), new Vector2(0.0055f, 0.0065f), 0f, White, 0.0052f, 6);
            }
            // The upper lash line, heavier at the outer corner.
            HeadSurface.Band(b, new Vector2(side * 0.023f, EyeY + 0.006f), new Vector2(side * 0.075f, EyeY + 0.004f), 0.014f, 0.008f,
                0.45f, Lash, 0.0046f, key.Far ? 3 : 7);
        }
    }

    private static void Mouth(MeshBuilder b, int shape, bool far)
    {
        int segments = far ? 6 : 12;
        switch (shape)
        {
            case 0:
                HeadSurface.Band(b, new Vector2(-0.02f, MouthY + 0.002f), new Vector2(0.02f, MouthY + 0.002f), -0.005f, 0.005f, 0.5f, Lip,
                    0.002f, far ? 3 : 6);
                break;
            default:
                var open = shape == 1 ? new Vector2(0.015f, 0.007f) : new Vector2(0.017f, 0.013f);
                HeadSurface.Patch(b, new Vector2(0f, MouthY), open, 0f, Inside, 0.002f, segments);
                if (!far)
                {
                    HeadSurface.Patch(b, new Vector2(0f, MouthY - open.Y * 0.5f), new Vector2(open.X * 0.6f, open.Y * 0.4f), 0f, Tongue,
                        0.0032f, 8);
                }
                break;
        }
    }

    private readonly record struct Key(Color Iris, bool Open, int Mouth, bool Far);
}
