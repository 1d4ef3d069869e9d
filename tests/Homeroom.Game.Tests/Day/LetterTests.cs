/*
 * Follows a letter from pick-up to a desk, and students from their route to a chair. Holding E
 * fills a timer which the HUD ring mirrors, and a full ring takes the letter or, when one is
 * carried, leaves it on the desk in reach. Whether a letter is carried is a static flag, so the
 * tests read it after each hold. They also let the ring drain between holds, since time left over
 * would shorten the next one. The student test builds a navigation mesh and lets two students head
 * for one chair.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Navigation;
using Homeroom.Game.School;

namespace Homeroom.Game.Tests.Day;

public sealed class LetterTests
{
    /// <summary>
    /// In front of the fixture's player, who stands at the origin facing +Z, so it is in reach
    /// without moving.
    /// </summary>
    private static readonly Vector3 NearLetter = new(0f, 0.9f, 0.6f);

    [Fact]
    public void Holding_E_fills_the_ring_letting_go_drains_it_at_the_same_rate_and_a_full_ring_takes_the_letter()
    {
        using var day = new DayFixture();
        var carta = day.AddLetters(NearLetter);
        var letter = carta._cartas[0];
        Assert.True(Marker(letter).enabled);

        // About 60 frames fill the ring, so 30 give 0.5 and the 15 frames without E take it down
        // to 0.25. Holding for 50 more adds about 0.83, which passes 1 and takes the letter.
        day.Host.HoldFor(KeyCode.E, 30);
        Assert.Equal(0.5f, carta._time, 0.02f);
        Assert.Equal(carta._time, day.Hud.Ring.value, 0.001f);
        day.Host.Step(15);
        Assert.Equal(0.25f, carta._time, 0.02f);
        using var log = LogCapture.Start();
        day.Host.HoldFor(KeyCode.E, 50);
        Assert.True(GameManager._letter);
        Assert.False(letter.activeSelf);
        Assert.Contains("Take", log.Lines);

        // The drain can dip below 0; the ring keeps 0, and its images hide.
        day.Host.Step(90);
        Assert.Equal(0f, day.Hud.Ring.value);
        Assert.All(day.Hud.Ring.gameObject.GetComponentsInChildren<Image>(), image => Assert.False(image.enabled));
    }

    [Fact]
    public void A_letter_out_of_reach_drains_what_one_in_reach_fills()
    {
        using var day = new DayFixture();
        var carta = day.AddLetters(NearLetter, new Vector3(10f, 0.9f, 0f));
        // Twice the time a single letter needs. The near letter's gain is cancelled by the far
        // one's drain in each frame, so the timer stays close to 0.
        day.Host.HoldFor(KeyCode.E, 120);
        Assert.False(GameManager._letter);
        Assert.True(carta._time < 0.05f);
    }

    [Fact]
    public void A_held_letter_is_left_on_a_desk_and_the_hidden_letters_can_still_be_taken_for_another_desk()
    {
        using var day = new DayFixture();
        var carta = day.AddLetters(NearLetter);
        var first = day.AddDesk(new Vector3(4f, 0f, 0f));
        var second = day.AddDesk(new Vector3(-4f, 0f, 0f));
        var left = day.Host.Scene.FindWithTag(Tags.LetterLeave)!;
        // Where the desk's E prompt lies while unused. It must return here once the letter has
        // been left.
        var rest = first._letraE!.transform.position;

        day.Host.HoldFor(KeyCode.E, 70);
        Assert.True(GameManager._letter);
        // Longer than the 60 or so frames a full ring takes to drain, so the hold at the desk
        // starts from about empty.
        day.Host.Step(70);

        day.PlacePlayer(new Vector3(4f, 0f, -0.6f));
        day.Host.Step();
        var anchor = first.transform.GetChild(0).position;
        Assert.Equal(anchor + new Vector3(0f, DeskNPC.MarkerHeight, 0f), first._letraE.transform.position);
        day.Host.HoldFor(KeyCode.E, 70);
        Assert.False(GameManager._letter);
        Assert.True(GameManager.isLeavedLetter);
        Assert.True(first.isLetter);
        Assert.Equal(anchor, left.transform.position);
        Assert.Equal(rest, first._letraE.transform.position);

        // Back where the letter lay: nothing shows, yet E takes one again, and the second desk gets it.
        day.PlacePlayer(Vector3.Zero);
        day.Host.Step(70);
        day.Host.HoldFor(KeyCode.E, 70);
        Assert.True(GameManager._letter);
        Assert.False(carta._cartas[0].activeSelf);
        day.Host.Step(70);
        day.PlacePlayer(new Vector3(-4f, 0f, -0.6f));
        day.Host.HoldFor(KeyCode.E, 70);
        Assert.True(second.isLetter);
        // One letter object serves both desks: it lay on the first and has now moved to the
        // second.
        Assert.Equal(second.transform.GetChild(0).position, left.transform.position);
    }

    [Fact]
    public void A_desk_seats_one_student_that_comes_to_rest_with_its_route_point_at_the_desk_and_keeps_it_on_the_chair()
    {
        using var day = new DayFixture();
        var deskAt = new Vector3(3f, 0f, 3f);
        var seat = DayFixture.Desk(deskAt);
        // The desk is an obstacle, so its chair lies just off the floor: students stop beside it.
        var sources = new NavMeshSources();
        sources.AddWalkableBox(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Quaternion.Identity);
        // The centre height of 0.36 is half of the 0.72 height, so the obstacle reaches from the
        // floor to the desk top.
        sources.AddObstacleBox(deskAt + new Vector3(0f, 0.36f, 0f), new Vector3(0.6f, 0.72f, 0.45f), Quaternion.Identity);
        // Built before the students are added, so the mesh is there when their agents start.
        day.Host.Scene.GetSystem<NavigationSystem>().Build(sources, new NavMeshBuildSettings { cellSize = 0.25f, agentRadius = 0.3f });
        var a = day.AddStudent(new Vector3(3f, 0f, 6f));
        var b = day.AddStudent(new Vector3(2f, 0f, 7f));
        var desk = day.AddDesk(deskAt);
        // Keeps the first route point and swaps the rest for the desk's, so both students want the
        // same chair. The routes must be set before Move is called.
        a._movePosition = [a._movePosition[0], Point(day, seat.RouteEnd)];
        b._movePosition = [b._movePosition[0], Point(day, seat.RouteEnd)];
        a.Move();
        b.Move();
        day.Host.StepSeconds(12f);

        Assert.True(desk.isSit, $"a at {a.transform.position} v {a.Agent!.velocity} move {a._move}; b at {b.transform.position} v {b.Agent!.velocity} move {b._move}");
        var seated = new[] { a, b }.Where(s => InteractionAnim(s).GetBool(AnimParams.Sit)).ToList();
        var student = Assert.Single(seated);
        var anchor = desk.transform.GetChild(0).position;
        // The chair's spot is worked out from the desk's anchor: the same X, floor height, and
        // ChairBehind further along +Z.
        var chair = new Vector3(anchor.X, 0f, anchor.Z + DeskNPC.ChairBehind);
        // Another 30 frames show that the student stays put, within a tenth of a millimetre if a
        // unit is a metre, and isn't pushed off by its agent or the other student.
        day.Host.Step(30);
        Assert.True(Vector3.Distance(chair, student.transform.position) < 1e-4f);
        Assert.Equal(180f, student.transform.eulerAngles.Y, 0.5f);
        // The other one, heading for the same chair, gives way and waits beside it instead of pushing on the spot.
        var other = student == a ? b : a;
        Assert.Equal(Vector3.Zero, other.Agent!.velocity);
    }

    /// <summary>
    /// Route points are transforms, so a position needs an object of its own in the scene to hold
    /// it.
    /// </summary>
    private static Transform Point(DayFixture day, Vector3 at)
    {
        var go = new GameObject(day.Host.Scene, "point");
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>
    /// The animator sits on a child which may be inactive, so inactive objects are searched too.
    /// </summary>
    private static Animator InteractionAnim(Component c) => c.gameObject.GetComponentInChildren<Animator>(includeInactive: true)!;

    private static WorldLabel Marker(GameObject letter) => letter.transform.GetChild(0).gameObject.GetComponent<WorldLabel>()!;
}
