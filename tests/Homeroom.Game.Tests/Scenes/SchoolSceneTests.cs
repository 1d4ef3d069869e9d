/*
 * Runs the whole school headlessly and checks its head count, that its routes log no navigation
 * complaints, and that equal input gives equal positions. The last test instead calls the route
 * check directly on a small fixture's mesh and reads the result from the captured log.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Game.Tests.Students;

namespace Homeroom.Game.Tests.Scenes;

public sealed class SchoolSceneTests
{
    [Fact]
    public void The_school_fills_with_students_and_teachers_whose_routes_all_lie_on_the_mesh()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        // Capture starts before the load, so complaints logged while the school is built are
        // caught as well.
        using var log = LogCapture.Start();
        GameScenes.RegisterAll();
        host.Load(SchoolScene.Name);
        host.StepSeconds(3f);

        Assert.Equal(SchoolScene.DefaultStudents, host.Scene.FindGameObjectsWithTag(Tags.Studant).Length);
        Assert.Equal(SchoolScene.DefaultTeachers, host.Scene.FindGameObjectsWithTag(Tags.Teacher).Length);
        Assert.Single(host.Scene.FindGameObjectsWithTag(Tags.Player));
        Assert.DoesNotContain(log.Lines, l => l.Contains("navigation mesh") || l.Contains("cannot be reached") || l.StartsWith("error"));
        int walking = host.Scene.FindGameObjectsWithTag(Tags.Studant)
            .Count(s => s.GetComponent<NavMeshAgent>()!.velocity.Length() > 0.5f);
        // A majority is asked for, so some students may stand still at the sampled frame.
        Assert.True(walking > SchoolScene.DefaultStudents / 2, $"only {walking} students walking");
    }

    [Fact]
    public void The_same_run_puts_every_student_in_the_same_place()
    {
        static List<System.Numerics.Vector3> Run()
        {
            using var host = GameHost.School();
            host.Input.Hold(KeyCode.W);
            host.StepSeconds(6f);
            var positions = new List<System.Numerics.Vector3>();
            foreach (var student in host.Scene.FindGameObjectsWithTag(Tags.Studant))
            {
                positions.Add(student.transform.position);
            }
            positions.Add(host.Scene.FindWithTag(Tags.Player)!.transform.position);
            return positions;
        }

        // The lists are compared element by element without tolerance, so a small drift or a
        // changed order of students fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_route_point_off_the_mesh_gets_one_line_naming_the_student_and_the_point()
    {
        using var f = new StudentFixture();
        using var log = LogCapture.Start();
        // Only the last point, 500 units out, is meant to be off the mesh; the single log line
        // also proves that the other two raised nothing.
        SchoolScene.CheckRoute(f.Host.Scene.GetSystem<NavigationSystem>().mesh!, "Student 7", Vector3.Zero,
            [Vector3.Zero, new Vector3(2, 0, 2), new Vector3(500, 0, 0)]);
        var line = Assert.Single(log.Lines);
        Assert.Contains("Student 7", line);
        Assert.Contains("500", line);
    }
}
