using System.Numerics;
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>A wall hides only boxes wholly behind it as seen from the eye, and never when the eye is at the wall.</summary>
public sealed class OccluderSetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // A wall 10 wide and 4 high across z = 5, 0.2 thick; the eye at the origin looks along +Z.
    [InlineData(0f, 8f, 1f, true)] // small box straight behind the wall
    [InlineData(0f, 4f, 1f, false)] // in front of the wall
    [InlineData(7.5f, 8f, 1f, false)] // peeks out past the wall's edge
    [InlineData(0f, 5.05f, 0.02f, false)] // inside the wall's thickness: not wholly beyond it
    [InlineData(0f, 30f, 3f, true)] // far behind: the wall's outline covers more the farther it is
    [InlineData(0f, 30f, 40f, false)] // bigger than what the wall covers
    public void A_wall_hides_what_is_wholly_behind_it(float x, float z, float size, bool hidden)
    {
        var set = WallSet(eye: new Vector3(0f, 1.5f, 0f));
        var half = new Vector3(size / 2f);
        var center = new Vector3(x, 1.5f, z);

        Assert.Equal(hidden, set.Hides(center - half, center + half));
    }

    [Fact]
    public void An_eye_against_the_wall_or_a_disabled_wall_hides_nothing()
    {
        var behind = (Min: new Vector3(-0.5f, 1f, 8f), Max: new Vector3(0.5f, 2f, 9f));

        var close = WallSet(eye: new Vector3(0f, 1.5f, 4.85f));
        Assert.False(close.Hides(behind.Min, behind.Max));

        var off = WallSet(eye: new Vector3(0f, 1.5f, 0f), enabled: false);
        Assert.False(off.Hides(behind.Min, behind.Max));
    }

    private OccluderSet WallSet(Vector3 eye, bool enabled = true)
    {
        Occluder wall = null!;
        _host.Load(_ =>
        {
            var go = new GameObject("wall");
            go.transform.position = new Vector3(0f, 2f, 5f);
            wall = go.AddComponent<Occluder>();
            wall.size = new Vector3(10f, 4f, 0.2f);
            wall.enabled = enabled;
        });
        var view = ViewProjection.Perspective(eye, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 200f);
        var set = new OccluderSet();
        set.Collect(_host.Scene.Tracked<Occluder>(), view.Frustum, eye, 0.1f);
        return set;
    }
}
