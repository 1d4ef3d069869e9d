/*
 * Holds a colour as four bytes and converts from floats and hex text, with ToByte rounding and
 * clamping the float inputs.
 */
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 40, 40);
    public static readonly Color Yellow = new(250, 220, 60);
    public static readonly Color Gray = new(128, 128, 128);

    /// <summary>From components in 0..1.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        // Reads two hex digits at i; too short a string or a non-hex digit throws.
        byte Part(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // Alpha is read only when eight digits are present, otherwise the colour is opaque.
        return new Color(Part(0), Part(2), Part(4), s.Length >= 8 ? Part(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies the colour channels by f (alpha kept).</summary>
    public Color Scaled(float f) => new(ToByte(R / 255f * f), ToByte(G / 255f * f), ToByte(B / 255f * f), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        // The differences are ints, so falling channels work; the cast truncates, so 0 to 255 at
        // t=0.5 gives 127.
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Clamping before the cast stops wrap-around: Scaled(2) on a channel of 200 gives 255, not
    /// 144.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
