/*
 * Checks transform hierarchy and ordering, LookAt, and angle smoothing across the 360° seam. The
 * transform tests create their objects through a headless host and compare vectors by distance,
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Children_follow_their_parent_and_keep_their_order()
    {
        GameObject root = null!, a = null!, b = null!;
        _host.Load(_ =>
        {
            root = new GameObject("root");
            a = new GameObject("a", root.transform);
            b = new GameObject("b", root.transform);
        });
        // A yaw of 90° turns +Z into +X, so the local offset (0, 0, 1) becomes (1, 0, 0) and,
        // added to the root at (5, 0, 0), gives (6, 0, 0).
        a.transform.localPosition = new Vector3(0, 0, 1);
        root.transform.position = new Vector3(5, 0, 0);
        root.transform.rotation = Mathf.FromEuler(0, 90, 0);

        Assert.Same(a.transform, root.transform.GetChild(0));
        Assert.Same(b.transform, root.transform.GetChild(1));
        AssertClose(new Vector3(6, 0, 0), a.transform.position);
        AssertClose(Vector3.UnitX, a.transform.forward);
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    public void LookAt_turns_forward_to_the_target(float x, float y, float z, float yaw)
    {
        GameObject go = null!;
        _host.Load(_ => go = new GameObject("looker"));
        go.transform.LookAt(new Vector3(x, y, z));
        AssertClose(Vector3.Normalize(new Vector3(x, y, z)), go.transform.forward);
        Assert.Equal(yaw, go.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Smooth_damped_angle_goes_the_short_way_round()
    {
        float velocity = 0f, angle = 350f;
        for (int i = 0; i < 120; i++)
        {
            angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.1f, 1f / 60f);
            // The short way from 350 to 10 climbs 20° through 360, so the raw angle may end near
            // 370. Values between 10.001 and 345 occur only on the long way down; Repeat folds 370
            // back to 10 for the final check.
            Assert.True(angle > 345f || angle < 10.001f, $"went the long way: {angle}");
        }
        Assert.Equal(10f, Mathf.Repeat(angle, 360f), 2);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
