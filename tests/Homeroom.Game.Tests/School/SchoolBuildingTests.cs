/*
 * Builds the school in a headless host and checks the layout the builder returns against the
 * colliders, the solid boxes and a navigation mesh made from that layout. xUnit creates a new
 * instance for each test, so each one has its own host and layout. Two iterators feed the broad
 * checks: StandingPoints gives spots where a body needs room and a path, and FloorPoints adds
 * chairs, weapons and letters, which only need a surface below. Those checks gather their misses
 * in a list, so one run names them all.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Tests.School;

/// <summary>The school builds headlessly, and every place its layout names is on a floor, clear and reachable.</summary>
public sealed class SchoolBuildingTests : IDisposable
{
    /// <summary>
    /// Least gap between a standing body and a box that is not walkable. The body is measured as a
    /// bare vertical line, so this distance has to cover its width.
    /// </summary>
    private const float Clearance = 0.45f;
    private readonly HeadlessHost _host = new();
    private readonly SchoolLayout _layout;

    public SchoolBuildingTests()
    {
        // The layout goes through a local because C# does not let a lambda assign a readonly
        // field, even inside the constructor.
        SchoolLayout? layout = null;
        _host.Load(scene => layout = SchoolBuilding.Build(scene), "School");
        _host.Step(2);
        _layout = layout!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Routes_end_apart_from_each_other_and_keep_off_the_teachers_posts()
    {
        var routes = _layout.StudentRoutes;
        for (int i = 0; i < routes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a route with itself.
            for (int j = i + 1; j < routes.Count; j++)
            {
                Assert.True(Vector3.Distance(routes[i].Points[^1], routes[j].Points[^1]) >= 1f, $"{routes[i].Name} ends by {routes[j].Name}");
            }
            // Every point counts here, not just the end, because a student walking past must also
            // stay clear of the teacher.
            foreach (var point in routes[i].Points)
            {
                foreach (var post in _layout.TeacherPosts)
                {
                    Assert.True(Vector3.Distance(point, post.Post) >= 1f, $"{routes[i].Name} passes the {post.Name} teacher at {point}");
                }
            }
        }
    }

    [Fact]
    public void Routes_end_under_their_own_desks_and_differ_from_each_other()
    {
        var routes = _layout.StudentRoutes;
        Assert.True(routes.Count >= 30);
        Assert.True(Count(routes, r => r.VisitsUpperStorey) >= 6);
        int toDesks = Count(routes, r => r.EndSeat != null);
        // Integer division sets the limits, both included: 30 routes allow from 7 to 15 that end
        // at desks.
        Assert.InRange(toDesks, routes.Count / 4, routes.Count / 2);

        var seats = new HashSet<DeskSeat>();
        var shapes = new HashSet<string>();
        foreach (var route in routes)
        {
            // Add returns false for a value already in the set, so two routes with the same points
            // in the same order fail here.
            Assert.True(shapes.Add(string.Join(";", route.Points)), $"{route.Name} repeats another route");
            if (route.EndSeat is { } seat)
            {
                // A desk route closes with two fixed points, the seat and then the end under the
                // desk, so it needs at least two points.
                Assert.Equal(seat.Seat, route.Points[^2]);
                Assert.Equal(seat.RouteEnd, route.Points[^1]);
                Assert.True(Vector3.Distance(seat.RouteEnd, seat.Desk) < 1f, route.Name);
                Assert.True(seats.Add(seat), $"{route.Name} ends at a seat another route takes");
                // A desk seats a student whose route point is less than 1 from the desk.
                Assert.True(Vector3.Distance(seat.Seat, seat.Desk) < 1f, route.Name);
            }
        }
    }

    [Fact]
    public void Every_place_lies_over_a_floor_collider()
    {
        var misses = new List<string>();
        foreach (var (name, point) in FloorPoints())
        {
            // The ray starts 1 above the point and runs 1.2 down, so a surface up to 0.2 below the
            // point is accepted: a floor 0.15 lower passes, one 0.3 lower is a miss. The mask
            // limits hits to the Default layer.
            bool hit = Physics.Raycast(point + Vector3.UnitY, -Vector3.UnitY, out var floor, 1.2f, 1 << Layers.Default);
            if (!hit)
            {
                misses.Add($"{name} {point}");
            }
        }
        Assert.True(misses.Count == 0, "no floor under: " + string.Join(", ", misses));
    }

    [Fact]
    public void Standing_places_keep_clear_of_walls_desks_and_furniture()
    {
        var blocked = new List<string>();
        foreach (var (name, point) in StandingPoints())
        {
            foreach (var box in _layout.Solids)
            {
                // Walkable boxes are surfaces to stand on, so touching them is no obstruction. The
                // small slack keeps a spot placed at exactly 0.45 from failing through rounding.
                if (!box.Walkable && DistanceToBody(box, point) < Clearance - 1e-3f)
                {
                    blocked.Add($"{name} {point} ({DistanceToBody(box, point):F2} from box at {box.Center})");
                    // One box too close is enough to report the place, so each place appears at
                    // most once in the message.
                    break;
                }
            }
        }
        Assert.True(blocked.Count == 0, "too close: " + string.Join(", ", blocked));
    }

    [Fact]
    public void Every_standing_place_is_reachable_from_the_spawn_over_both_storeys()
    {
        var sources = new NavMeshSources();
        _layout.AddTo(sources);
        var mesh = NavMeshBuilder.Build(sources);
        var path = new NavMeshPath();
        var unreachable = new List<string>();
        foreach (var (name, point) in StandingPoints())
        {
            // Each query starts at the player's spawn, so a place upstairs passes only if the mesh
            // links the two storeys.
            if (!mesh.CalculatePath(_layout.PlayerSpawn.Position, point, path))
            {
                unreachable.Add($"{name} {point} ({path.status})");
            }
        }
        Assert.True(unreachable.Count == 0, "unreachable: " + string.Join(", ", unreachable));
    }

    [Fact]
    public void Look_targets_and_the_sink_are_within_two_of_their_standing_spots()
    {
        // The sink has the same stand and target pair as the look-at points, so it is checked
        // along with them.
        foreach (var look in _layout.LookAtPoints.Append(_layout.CleaningSpot))
        {
            Assert.True(Vector3.Distance(look.Target, look.Stand) < 2f, look.Name);
        }
    }

    [Fact]
    public void Ramps_are_gentle_enough_to_walk()
    {
        foreach (var box in _layout.Solids)
        {
            if (box.Walkable)
            {
                var up = Vector3.Transform(Vector3.UnitY, box.Rotation);
                // The Y of the box's rotated up vector is the cosine of its tilt: 0.866 means 30
                // degrees, which passes. Without the clamp, rounding slightly above 1 would make
                // Acos return NaN, and a level box would fail the comparison.
                Assert.True(MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Mathf.Rad2Deg <= 35f, $"ramp at {box.Center}");
            }
        }
    }

    /// <summary>Where characters stand: on the floor, apart from walls and furniture.</summary>
    private IEnumerable<(string, Vector3)> StandingPoints()
    {
        yield return ("spawn", _layout.PlayerSpawn.Position);
        foreach (var route in _layout.StudentRoutes)
        {
            // A route to a desk ends under it on purpose: the student stops beside it and sits down.
            int standing = route.EndSeat != null ? route.Points.Count - 1 : route.Points.Count;
            // With five points, a desk route yields points 0 to 3 and any other route 0 to 4.
            for (int i = 0; i < standing; i++)
            {
                yield return ($"{route.Name} point {i}", route.Points[i]);
            }
        }
        foreach (var desk in _layout.Desks)
        {
            yield return ($"seat {desk.Classroom} {desk.Row},{desk.Column}", desk.Seat);
        }
        foreach (var post in _layout.TeacherPosts)
        {
            yield return ($"teacher start {post.Name}", post.Start);
            yield return ($"teacher post {post.Name}", post.Post);
        }
        foreach (var look in _layout.LookAtPoints)
        {
            yield return ($"look-at {look.Name}", look.Stand);
        }
        foreach (var weapon in _layout.WeaponSpots)
        {
            yield return ($"weapon drop {weapon.Name}", weapon.Drop);
        }
        for (int i = 0; i < _layout.BloodSpots.Count; i++)
        {
            yield return ($"blood {i}", _layout.BloodSpots[i]);
        }
        yield return ("cleaning", _layout.CleaningSpot.Stand);
        yield return ("mission giver", _layout.MissionGiverSpot.Position);
        yield return ("gate", _layout.GateSpot);
        yield return ("changing booth", _layout.ChangingBoothSpot.Position);
        yield return ("second floor view", _layout.SecondFloorViewpoint.Floor);
        yield return ("hall view", _layout.EntranceHallViewpoint.Floor);
    }

    /// <summary>Standing places plus things that lie on floors or tables.</summary>
    private IEnumerable<(string, Vector3)> FloorPoints()
    {
        foreach (var p in StandingPoints())
        {
            yield return p;
        }
        foreach (var desk in _layout.Desks)
        {
            yield return ($"chair {desk.Classroom} {desk.Row},{desk.Column}", desk.Chair);
        }
        foreach (var weapon in _layout.WeaponSpots)
        {
            yield return ($"weapon {weapon.Name}", weapon.Position);
        }
        for (int i = 0; i < _layout.LetterSpots.Count; i++)
        {
            yield return ($"letter {i}", _layout.LetterSpots[i]);
        }
    }

    /// <summary>Least distance from a box to a standing body: the vertical line from ankle to head over the point.</summary>
    private static float DistanceToBody(SolidBox box, Vector3 feet)
    {
        float best = float.MaxValue;
        // Sampling several heights catches boxes that miss the feet but reach the body, such as a
        // table top or a shelf.
        for (float h = 0.1f; h <= 1.7f; h += 0.2f)
        {
            // The sample is moved into the box's own frame, where the box is centred and
            // axis-aligned. The conjugate undoes the rotation because the quaternion has unit
            // length.
            var local = Vector3.Transform(feet + new Vector3(0f, h, 0f) - box.Center, Quaternion.Conjugate(box.Rotation));
            // Each axis keeps only the part beyond the box's half size, so a point inside gives 0.
            // For a 2 x 2 x 2 box, local (1.3, 0, 1.4) leaves (0.3, 0, 0.4), a distance of 0.5,
            // which clears the 0.45 limit.
            var outside = Vector3.Max(Vector3.Abs(local) - box.Size / 2f, Vector3.Zero);
            best = MathF.Min(best, outside.Length());
        }
        return best;
    }

    private static int Count(IEnumerable<StudentRoute> routes, Func<StudentRoute, bool> match)
    {
        int n = 0;
        foreach (var r in routes)
        {
            if (match(r))
            {
                n++;
            }
        }
        return n;
    }
}
