/*
 * Drops a carried body halfway up the stairs of the full school scene and checks that it settles
 * there, neither sinking through the steps nor sliding off the flight. It kills a student, has the
 * player pick the body up with E, moves both to the stairs and releases the body with Q. Surface
 * gives the height of the flight at a given Z, against which the player and each body part are
 * measured.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Interaction;
using B = Homeroom.Game.Scenes.School.SchoolBuilding;

namespace Homeroom.Game.Tests.Interaction;

public sealed class StairsTests
{
    // The walkable surface of the hall's flight runs through the step nosings, from the floor one tread
    // before the first step up to the gallery.
    private const float RampStartZ = B.StairFirstStep - B.Tread;

    /// <summary>
    /// The clamp keeps points before the ramp at 0 and points past the gallery edge at
    /// StoreyHeight; halfway along, the result is half of StoreyHeight.
    /// </summary>
    private static float Surface(float z) =>
        Math.Clamp((z - RampStartZ) / (B.GalleryEdge - RampStartZ), 0f, 1f) * B.StoreyHeight;

    [Fact]
    public void A_body_dropped_on_the_stairs_comes_to_rest_on_them_within_three_seconds()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        host.Load(scene => SchoolScene.Build(scene, 2, 0), SchoolScene.Name);
        host.Step(10);
        var player = host.Scene.FindWithTag(Tags.Player)!;
        var npc = host.Scene.FindWithTag(Tags.Studant)!;
        var body = npc.GetComponent<Carry>()!;
        // The kill is started directly, without aiming or pressing F. Two seconds outlast its
        // timeline of about 1.2 s, so the body is limp before it is picked up.
        npc.GetComponent<KillNpc>()!.Kill();
        GameManager.isKill = true;
        host.StepSeconds(2f);

        // Normalizing puts the player exactly one unit from the hips, within reach for E.
        player.transform.position = body._hips!.position + Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        host.Step();
        host.HoldFor(KeyCode.E, 1);
        Assert.True(body.isCarry);

        // Halfway up, facing down the flight.
        float z = (RampStartZ + B.GalleryEdge) / 2f;
        player.transform.SetPositionAndRotation(new Vector3((B.StairX0 + B.StairX1) / 2f, Surface(z) + 0.05f, z),
            Mathf.FromEuler(0f, 180f, 0f));
        host.StepSeconds(0.5f);
        Assert.InRange(player.transform.position.Y, Surface(z) - 0.05f, Surface(z) + 0.25f);
        host.HoldFor(KeyCode.Q, 1);
        host.StepSeconds(3f);
        Assert.False(body.isCarry);

        var parts = body._rigids;
        var rest = new Vector3[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            rest[i] = parts[i].transform.position;
        }
        // The body has had three seconds to settle; a part that moves 0.02 or more in this further
        // half second counts as not at rest.
        host.StepSeconds(0.5f);
        for (int i = 0; i < parts.Length; i++)
        {
            var at = parts[i].transform.position;
            Assert.True(Vector3.Distance(rest[i], at) < 0.02f, $"{parts[i].name} still moving: {rest[i]} to {at}");
            // The height is taken at each part's own Z, since a body lying along the flight spans
            // several steps.
            Assert.True(at.Y > Surface(at.Z) - 0.03f, $"{parts[i].name} at {at} is under the stairs (surface {Surface(at.Z)})");
            Assert.InRange(at.X, B.StairX0, B.StairX1 + 0.12f);
        }
        var hips = body._hips.position;
        Assert.True(hips.Y > Surface(hips.Z), $"hips at {hips} under the stairs");
        // Resting on the floor below or on the gallery would also be still, so the hips must lie
        // between the first step and the gallery edge.
        Assert.InRange(hips.Z, B.StairFirstStep, B.GalleryEdge);
    }
}
