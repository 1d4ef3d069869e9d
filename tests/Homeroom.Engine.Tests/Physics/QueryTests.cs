/*
 * Checks physics queries and trigger reports against small scenes whose answers can be worked out
 * by hand. Each test builds its scene in HeadlessHost.Load with helpers from PhysicsFixture,
 * advances it with Step in all but the overlap test, then queries Physics or reads a log.
 * TriggerLog is the probe for the trigger test: it sits on the zone's own object, counts fixed
 * steps and stamps every report with that count, so the test can check the reports step by step.
 */
using System.Numerics;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Physics.PhysicsFixture;
using PhysicsApi = Homeroom.Engine.Physics.Physics;

namespace Homeroom.Engine.Tests.Physics;

public class QueryTests
{
    private const int StudentLayer = 8;

    [Theory]
    [InlineData(PhysicsApi.AllLayers, "near")]
    [InlineData(1 << StudentLayer, "far")]
    [InlineData(1 << 3, null)]
    public void ARayHitsTheNearestColliderOnItsMask(int mask, string? expected)
    {
        using var host = new HeadlessHost();
        host.Load(scene =>
        {
            Box(scene, new Vector3(0f, 1f, 6f), Vector3.One, "far", StudentLayer);
            Box(scene, new Vector3(0f, 1f, 3f), Vector3.One, "near");
            // The trigger and the disabled box stand in front of both solid boxes and share the
            // far box's layer, so the "far" case passes only if the ray skips them for what they
            // are, not for their layer.
            Box(scene, new Vector3(0f, 1f, 2f), Vector3.One, "trigger", StudentLayer).isTrigger = true;
            Box(scene, new Vector3(0f, 1f, 1.5f), Vector3.One, "off", StudentLayer).enabled = false;
        });
        host.Step();
        bool hit = PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var info, 10f, mask);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, info.gameObject.name);
            // A unit box reaches half a unit towards the ray: 3 - 0.5 = 2.5 for the near one, 6 -
            // 0.5 = 5.5 for the far one.
            float face = expected == "near" ? 2.5f : 5.5f;
            Assert.Equal(face, info.distance, 3);
            Assert.Equal(new Vector3(0f, 1f, face), info.point);
            Assert.Equal(-1f, info.normal.Z, 3);
        }
    }

    [Fact]
    public void ARayStopsAtItsMaximumDistanceAndSeesRotatedAndSwitchedColliders()
    {
        using var host = new HeadlessHost();
        BoxCollider box = null!;
        host.Load(scene =>
        {
            box = Box(scene, new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f));
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        });
        host.Step();
        // Turned by 45 degrees, the box's half thickness of 0.1 measures 0.1 × √2 ≈ 0.141 along Z,
        // so the face is met at about 4.859: out of reach at 4.5, within it at 6.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.5f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 6f));
        Assert.Equal(5f - 0.1f * MathF.Sqrt(2f), hit.distance, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.normal.Z, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out _), "a ray starting inside a collider ignores it");

        box.gameObject.SetActive(false);
        host.Step();
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.gameObject.SetActive(true);
        // The rotation is kept through the switch off and on, so the same 0.141 is taken from the
        // new centre: 8 - 0.141 ≈ 7.859.
        box.transform.position = new Vector3(0f, 0f, 8f);
        host.Step(2);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8f - 0.1f * MathF.Sqrt(2f), hit.distance, 3);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersOnTheMask()
    {
        using var host = new HeadlessHost();
        host.Load(scene =>
        {
            // The nearest faces lie 0.9, 1.5 and 0.7 from the sphere's centre. With a radius of 1,
            // only the mask can keep the third box out, and the call without a mask counts it.
            Box(scene, new Vector3(1.4f, 0f, 0f), Vector3.One, "touching");
            Box(scene, new Vector3(0f, 0f, 2f), Vector3.One, "apart");
            Box(scene, new Vector3(-1.2f, 0f, 0f), Vector3.One, "other layer", 5);
        });
        var results = new List<Collider>();
        Assert.Equal(1, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, results, ~(1 << 5)));
        Assert.Equal("touching", results[0].name);
        Assert.Equal(2, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, results));
    }
}

/// <summary>Records what stays inside its trigger, one entry per report.</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<(int step, string tag)> Reports { get; } = [];

    public int Steps { get; private set; }

    public override void FixedUpdate() => Steps++;

    /// <summary>
    /// Stamps the report with the number of fixed steps counted so far; two reports of one collider
    /// under the same number would show up as a duplicate tag.
    /// </summary>
    public override void OnTriggerStay(Collider other) => Reports.Add((Steps, other.tag));
}

public class TriggerTests
{
    [Fact]
    public void ATriggerReportsEachColliderStayingInsideOncePerFixedStep()
    {
        using var host = new HeadlessHost();
        TriggerLog log = null!;
        Walker player = null!;
        BoxCollider crate = null!;
        host.Load(scene =>
        {
            Floor(scene);
            var zone = Box(scene, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), "zone");
            zone.isTrigger = true;
            log = zone.gameObject.AddComponent<TriggerLog>();
            player = Walker.Spawn(scene, Vector3.Zero, Vector3.Zero);
            crate = Box(scene, new Vector3(1f, 0.5f, 1f), new Vector3(0.4f, 0.4f, 0.4f), "crate");
            crate.gameObject.tag = "Crate";
            Box(scene, new Vector3(6f, 0.5f, 0f), Vector3.One, "outside").gameObject.tag = "Outside";
        });
        host.Step(30);
        // Guards the loop below, which would pass without checking anything if hardly any fixed
        // steps had run.
        Assert.True(log.Steps >= 20);
        for (int step = 2; step <= log.Steps; step++)
        {
            // Sorting makes the order of reports within a step irrelevant, while comparing whole
            // sequences still fails on a missing or a doubled report.
            Assert.Equal(["Crate", "Player"], log.Reports.Where(r => r.step == step).Select(r => r.tag).Order());
        }
        Assert.DoesNotContain(log.Reports, r => r.tag is "Outside" or "Untagged");

        crate.enabled = false;
        player.Velocity = new Vector3(6f, 0f, 0f);
        // Clears the reports but not the step count, so later stamps carry on from the earlier
        // ones.
        log.Reports.Clear();
        host.Step(60);
        Assert.True(player.transform.position.X > 3f);
        // The player needs some steps to walk out past the zone's edge at x = 1.5, so only the
        // last 20 steps must be silent.
        Assert.DoesNotContain(log.Reports, r => r.step > log.Steps - 20);
    }
}
