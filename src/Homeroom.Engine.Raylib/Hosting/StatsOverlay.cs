/*
 * Draws a panel in the bottom-left corner of the screen from the numbers a FrameStats holds. Draw
 * does nothing unless Visible is set; otherwise it lays out three text lines from the top down,
 * then a bar graph with two guide lines on top. Each text line is formatted into _chars and drawn
 * by Line, which converts it into _bytes, so a line must be drawn before the next one is
 * formatted.
 */
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Hosting;

/// <summary>
/// The F3 readout over everything: frames per second and frame time, the lit and shadow passes' triangles
/// and draw calls, and a graph of the last frames' times against the 60 and 30 fps lines. Text goes
/// through fixed buffers to raylib's default font, so showing it allocates nothing.
/// </summary>
internal sealed class StatsOverlay
{
    /// <summary>
    /// One bar per frame, each two pixels wide, so the graph spans 480 pixels.
    /// </summary>
    private const int Bars = 240;
    private const int GraphHeight = 60;
    /// <summary>
    /// Frame time that fills the graph's full height; longer frames are cut off there.
    /// </summary>
    private const float GraphMs = 50f;
    private const int FontSize = 20;
    private const int Pad = 8;

    private static readonly RlColor Backdrop = new(0, 0, 0, 170);
    private static readonly RlColor Text = new(240, 240, 240, 255);
    private static readonly RlColor Fast = new(120, 220, 120, 255);
    private static readonly RlColor Slow = new(240, 120, 90, 255);
    private static readonly RlColor Guide = new(255, 255, 255, 90);

    private readonly char[] _chars = new char[96];
    /// <summary>
    /// One byte longer than _chars, so a full line still has room for its terminating zero.
    /// </summary>
    private readonly byte[] _bytes = new byte[97];

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, int screenHeight)
    {
        if (!Visible)
        {
            return;
        }
        int width = Bars * 2 + 2 * Pad;
        int height = 3 * (FontSize + 4) + GraphHeight + 3 * Pad;
        int x = Pad, y = screenHeight - height - Pad;
        Rl.DrawRectangle(x, y, width, height, Backdrop);
        int line = y + Pad;
        float ms = stats.FrameMs(0);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // If the text does not fit, TryWrite sets n to 0 and the line is drawn empty.
        _chars.AsSpan().TryWrite(c, $"{stats.RecentFps(60):F1} fps   {ms:F1} ms", out int n);
        Line(n, x + Pad, line);
        line += FontSize + 4;
        _chars.AsSpan().TryWrite(c, $"main {stats.MainTriangles} triangles, {stats.MainCalls} calls", out n);
        Line(n, x + Pad, line);
        line += FontSize + 4;
        _chars.AsSpan().TryWrite(c, $"shadow {stats.ShadowTriangles} triangles, {stats.ShadowCalls} calls", out n);
        Line(n, x + Pad, line);
        line += FontSize + 4 + Pad;

        int baseline = line + GraphHeight;
        for (int age = 0; age < Bars; age++)
        {
            float frame = stats.FrameMs(age);
            // A 25 ms frame gives 25 / 50 * 60 = 30 pixels.
            int h = (int)MathF.Min(GraphHeight, frame / GraphMs * GraphHeight);
            // Newest on the right.
            Rl.DrawRectangle(x + Pad + (Bars - 1 - age) * 2, baseline - h, 2, h, frame <= 1000f / 59f ? Fast : Slow);
        }
        GuideLine(x + Pad, baseline, 1000f / 60f);
        GuideLine(x + Pad, baseline, 1000f / 30f);
    }

    private static void GuideLine(int x, int baseline, float ms)
    {
        int y = baseline - (int)(ms / GraphMs * GraphHeight);
        Rl.DrawRectangle(x, y, Bars * 2, 1, Guide);
    }

    /// <summary>
    /// Raylib reads a zero-terminated byte string, so characters outside ASCII become question
    /// marks, one byte per character.
    /// </summary>
    private unsafe void Line(int length, int x, int y)
    {
        for (int i = 0; i < length; i++)
        {
            char ch = _chars[i];
            _bytes[i] = ch < 128 ? (byte)ch : (byte)'?';
        }
        _bytes[length] = 0;
        fixed (byte* text = _bytes)
        {
            Rl.DrawText((sbyte*)text, x, y, FontSize, Text);
        }
    }
}
