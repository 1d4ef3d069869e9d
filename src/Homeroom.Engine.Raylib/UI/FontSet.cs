using System.Diagnostics;
using System.Numerics;
using Homeroom.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.UI;

/// <summary>
/// The system sans-serif font rasterised at a few sizes (ASCII, Latin-1, so also ¥), picking the
/// nearest size for crisp text; raylib's built-in font when no TTF is found. Measures and draws
/// ranges of a string without allocating.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Up to the dingbats block, so the phone buttons' shape captions have glyphs.
    private const int GlyphTableSize = 0x2800;
    private static readonly int[] AtlasSizes = [18, 28, 44, 72];

    private readonly Atlas[] _atlases;
    private readonly bool _ownsFonts;

    private FontSet(Atlas[] atlases, bool ownsFonts)
    {
        _atlases = atlases;
        _ownsFonts = ownsFonts;
    }

    /// <summary>Loads the TTF that fontconfig names for "sans", or falls back to raylib's default font.</summary>
    public static FontSet Load()
    {
        var path = FindSansFont();
        if (path != null)
        {
            var codepoints = Codepoints();
            var atlases = new List<Atlas>();
            foreach (int size in AtlasSizes)
            {
                var font = Rl.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id)
                {
                    Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    atlases.Add(new Atlas(font, 0f));
                }
            }
            if (atlases.Count > 0)
            {
                return new FontSet([.. atlases], ownsFonts: true);
            }
            Log.Warning($"could not load the font '{path}'; using the built-in font");
        }
        // The built-in pixel font packs its glyphs tight; raylib spaces them by a tenth of the size.
        return new FontSet([new Atlas(Rl.GetFontDefault(), 1f)], ownsFonts: false);
    }

    /// <summary>Width in pixels of text[start..start+length] at a line height of size pixels.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        var atlas = Pick(size);
        float scale = size / atlas.Font.BaseSize;
        float width = 0f;
        for (int i = start; i < start + length; i++)
        {
            width += atlas.Advance[Slot(atlas, text[i])] * scale;
        }
        return width;
    }

    /// <summary>Draws text[start..start+length] with its top-left corner at position.</summary>
    public void Draw(string text, int start, int length, Vector2 position, float size, Raylib_cs.Color color)
    {
        var atlas = Pick(size);
        float scale = size / atlas.Font.BaseSize;
        float x = position.X;
        for (int i = start; i < start + length; i++)
        {
            int slot = Slot(atlas, text[i]);
            if (slot != ' ')
            {
                Rl.DrawTextCodepoint(atlas.Font, slot, new Vector2(MathF.Round(x), MathF.Round(position.Y)), size, color);
            }
            x += atlas.Advance[slot] * scale;
        }
    }

    /// <summary>Whether the font has its own glyph for every character of text at this size (else they show as '?').</summary>
    public bool HasGlyphs(string text, float size)
    {
        var atlas = Pick(size);
        foreach (char c in text)
        {
            if (Slot(atlas, c) != c)
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (_ownsFonts)
        {
            foreach (var atlas in _atlases)
            {
                Rl.UnloadFont(atlas.Font);
            }
        }
    }

    private Atlas Pick(float size)
    {
        foreach (var atlas in _atlases)
        {
            if (atlas.Font.BaseSize >= size * 0.92f)
            {
                return atlas;
            }
        }
        return _atlases[^1];
    }

    private static int Slot(Atlas atlas, char c) => c < GlyphTableSize && atlas.Has[c] ? c : '?';

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // The phone buttons' shapes: square, triangle, circle, and a cross; the on-screen keyboard's shift, erase and enter.
        list.AddRange([0x25A1, 0x25B3, 0x25CB, 0x2715, 0x21E7, 0x232B, 0x21B5]);
        return [.. list];
    }

    private static string? FindSansFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            string output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e)
        {
            Log.Warning($"fc-match failed ({e.Message}); using the built-in font");
            return null;
        }
    }

    /// <summary>One rasterised size and its per-character advance, indexed by character code.</summary>
    private sealed unsafe class Atlas
    {
        public Atlas(Font font, float spacing)
        {
            Font = font;
            for (int c = 0; c < GlyphTableSize; c++)
            {
                int index = Rl.GetGlyphIndex(font, c);
                var glyph = font.Glyphs[index];
                Has[c] = glyph.Value == c;
                Advance[c] = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) + spacing;
            }
        }

        public Font Font { get; }

        public bool[] Has { get; } = new bool[GlyphTableSize];

        public float[] Advance { get; } = new float[GlyphTableSize];
    }
}
