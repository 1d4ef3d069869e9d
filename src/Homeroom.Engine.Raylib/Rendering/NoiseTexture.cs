using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// A tiling 256² RGBA noise texture made at start-up: R smooth noise of 8 cells, G of 32 cells,
/// B one random value per texel, A smooth noise of 4 cells. The surface patterns read it instead
/// of hashing in the shader, which is far cheaper on a software rasteriser.
/// </summary>
internal sealed class NoiseTexture : IDisposable
{
    public const int Size = 256;

    private NoiseTexture(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public static unsafe NoiseTexture Create()
    {
        var pixels = new byte[Size * Size * 4];
        var random = new Random(1234);
        var lattice = new float[Size * Size];
        for (int i = 0; i < lattice.Length; i++)
        {
            lattice[i] = (float)random.NextDouble();
        }
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int p = (y * Size + x) * 4;
                pixels[p] = ToByte(Smooth(lattice, x, y, 8));
                pixels[p + 1] = ToByte(Smooth(lattice, x, y, 32));
                pixels[p + 2] = ToByte(lattice[(y * 131 + x * 17) % lattice.Length]);
                pixels[p + 3] = ToByte(Smooth(lattice, x + 97, y + 41, 4));
            }
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mip level: no shimmer at a distance, half the cost of trilinear in software.
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return new NoiseTexture(texture);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);

    /// <summary>Value noise with the given number of cells across the texture, tiling at its edges.</summary>
    private static float Smooth(float[] lattice, int x, int y, int cells)
    {
        float cell = (float)Size / cells;
        float fx = x / cell, fy = y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float Corner(int cx, int cy) => lattice[Wrap(cy, cells) * Size + Wrap(cx, cells) + cells * 7];
        float top = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * tx;
        float bottom = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
