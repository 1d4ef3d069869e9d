using System.Numerics;
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Walls hide what lies wholly behind them as seen from the eye, together, but never through a gap.</summary>
public sealed class OcclusionBufferTests : IDisposable
{
    private static readonly Vector3 Eye = new(0f, 1.5f, 0f);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // A wall 10 wide and 4 high across z = 5, 0.2 thick; the eye at the origin looks along +Z.
    [InlineData(0f, 8f, 1f, true)] // small box straight behind the wall
    [InlineData(0f, 4f, 1f, false)] // in front of the wall
    [InlineData(7.5f, 8f, 1f, false)] // peeks out past the wall's edge
    [InlineData(0f, 5.05f, 0.02f, true)] // inside the solid wall
    [InlineData(0f, 4.95f, 0.2f, false)] // sticks out of the wall's face toward the eye
    [InlineData(0f, 30f, 3f, true)] // far behind: the wall's outline covers more the farther it is
    [InlineData(0f, 30f, 40f, false)] // bigger than what the wall covers
    public void A_wall_hides_what_is_wholly_behind_it(float x, float z, float size, bool hidden)
    {
        var buffer = Render(Eye, Wall(new Vector3(0f, 2f, 5f), new Vector3(10f, 4f, 0.2f)));
        var half = new Vector3(size / 2f);
        var center = new Vector3(x, 1.5f, z);

        Assert.Equal(hidden, buffer.Hides(center - half, center + half));
    }

    [Theory]
    // Two walls meet at x = 0, or leave a gap of the given width there; a box behind the meeting line.
    [InlineData(0f, true)]
    [InlineData(0.1f, false)] // a tenth of a unit at five units away is under one buffer pixel
    [InlineData(1f, false)]
    public void Abutting_walls_hide_together_and_a_gap_between_them_shows_through(float gap, bool hidden)
    {
        var buffer = Render(Eye,
            Wall(new Vector3(-2.5f - gap / 2f, 2f, 5f), new Vector3(5f, 4f, 0.2f)),
            Wall(new Vector3(2.5f + gap / 2f, 2f, 5f), new Vector3(5f, 4f, 0.2f)));

        Assert.Equal(hidden, buffer.Hides(new Vector3(-0.3f, 1f, 12f), new Vector3(0.3f, 2f, 13f)));
    }

    [Fact]
    public void An_eye_against_the_wall_or_a_disabled_wall_hides_nothing()
    {
        var behind = (Min: new Vector3(-0.5f, 1f, 8f), Max: new Vector3(0.5f, 2f, 9f));

        var close = Render(new Vector3(0f, 1.5f, 4.85f), Wall(new Vector3(0f, 2f, 5f), new Vector3(10f, 4f, 0.2f)));
        Assert.False(close.Hides(behind.Min, behind.Max));

        var off = Render(Eye, Wall(new Vector3(0f, 2f, 5f), new Vector3(10f, 4f, 0.2f), enabled: false));
        Assert.False(off.Hides(behind.Min, behind.Max));
    }

    [Fact]
    public void A_wall_beside_the_eye_reaching_behind_it_still_hides_what_is_behind_it()
    {
        // A corridor wall along z on the right, from behind the camera to far ahead: its near end is cut
        // by the near plane, the rest still hides the room beyond it.
        var buffer = Render(Eye, Wall(new Vector3(2f, 2f, 10f), new Vector3(0.2f, 4f, 30f)));

        Assert.True(buffer.Hides(new Vector3(4f, 0.5f, 8f), new Vector3(7f, 2.5f, 12f)));
        Assert.False(buffer.Hides(new Vector3(-7f, 0.5f, 8f), new Vector3(-4f, 2.5f, 12f)));
    }

    [Fact]
    public void A_wall_seen_from_above_hides_a_tall_box_close_behind_it()
    {
        // Looking down at the wall, its foot is farther from the eye than the top of the box behind it,
        // so only a test that follows the wall's depth across the screen finds the box hidden.
        var pitched = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        var buffer = Render(new Vector3(0f, 3f, 0f), pitched, Wall(new Vector3(0f, 2f, 5f), new Vector3(10f, 4f, 0.2f)));

        Assert.True(buffer.Hides(new Vector3(-1f, 0.5f, 5.2f), new Vector3(1f, 3.5f, 6f)));
        Assert.False(buffer.Hides(new Vector3(-1f, 0.5f, 5.2f), new Vector3(1f, 4.5f, 6f)));
    }

    [Fact]
    public void The_open_area_is_where_no_wall_stands()
    {
        var everywhere = Render(Eye, Wall(new Vector3(0f, 2f, 2f), new Vector3(40f, 40f, 0.2f)));
        Assert.False(everywhere.OpenArea(1280, 720, out _, out _, out _, out _));

        // A wall filling the left half of the view from x = 0 leftwards: what is open lies right of the middle.
        var left = Render(Eye, Wall(new Vector3(-20f, 2f, 2f), new Vector3(40f, 40f, 0.2f)));
        Assert.True(left.OpenArea(1280, 720, out int x0, out int y0, out int x1, out int y1));
        Assert.InRange(x0, 600, 660);
        Assert.Equal((0, 1280, 720), (y0, x1, y1));

        var none = Render(Eye);
        Assert.True(none.OpenArea(1280, 720, out x0, out y0, out x1, out y1));
        Assert.Equal((0, 0, 1280, 720), (x0, y0, x1, y1));
    }

    [Theory]
    [InlineData(320, 180)]
    [InlineData(13, 5)] // narrower than two vectors: mostly the plain tails
    [InlineData(1, 3)]
    public void The_vectorised_erosion_gives_the_plain_answer_bit_for_bit(int width, int height)
    {
        var random = new Random(width * 1000 + height);
        var depth = new float[width * height];
        for (int i = 0; i < depth.Length; i++)
        {
            // Mostly drawn, with holes of nothing (0) as between occluders.
            depth[i] = random.Next(4) == 0 ? 0f : (float)random.NextDouble();
        }
        var plain = (float[])depth.Clone();
        var scratch = new float[depth.Length];

        OcclusionBuffer.Erode(depth, scratch, width, height, vectorised: true);
        OcclusionBuffer.Erode(plain, scratch, width, height, vectorised: false);

        Assert.Equal(plain, depth);
    }

    [Theory]
    [InlineData(300, 0.02f, -1e-4f)]
    [InlineData(7, 0.5f, 0.01f)]
    [InlineData(61, 0.3f, 0f)]
    public void The_vectorised_polygon_fill_gives_the_plain_answer_bit_for_bit(int length, float start, float step)
    {
        var random = new Random(length);
        var row = new float[length];
        for (int i = 0; i < length; i++)
        {
            row[i] = random.Next(3) == 0 ? 0f : (float)random.NextDouble() * 0.6f;
        }
        var plain = (float[])row.Clone();

        bool raised = OcclusionBuffer.RaiseRow(row, start, step, vectorised: true);
        bool plainRaised = OcclusionBuffer.RaiseRow(plain, start, step, vectorised: false);

        Assert.Equal(plain, row);
        Assert.Equal(plainRaised, raised);
    }

    private static (Vector3 Center, Vector3 Size, bool Enabled) Wall(Vector3 center, Vector3 size, bool enabled = true) =>
        (center, size, enabled);

    private OcclusionBuffer Render(Vector3 eye, params (Vector3 Center, Vector3 Size, bool Enabled)[] walls) =>
        Render(eye, Quaternion.Identity, walls);

    private OcclusionBuffer Render(Vector3 eye, Quaternion rotation, params (Vector3 Center, Vector3 Size, bool Enabled)[] walls)
    {
        _host.Load(_ =>
        {
            foreach (var (center, size, enabled) in walls)
            {
                var go = new GameObject("wall");
                go.transform.position = center;
                var wall = go.AddComponent<Occluder>();
                wall.size = size;
                wall.enabled = enabled;
            }
        });
        var view = ViewProjection.Perspective(eye, rotation, 60f, 16f / 9f, 0.1f, 200f);
        var buffer = new OcclusionBuffer();
        buffer.Render(_host.Scene.Tracked<Occluder>(), view, 16f / 9f);
        return buffer;
    }
}
