/*
 * Lets the whole school run for five minutes and looks for students that walk on the spot or give
 * up early. The time is cut into 30 windows of 10 seconds. In each, a student whose agent reported
 * speed in every frame but whose position hardly changed is noted as stuck. After the last window,
 * students at rest must have ended their route or be sitting.
 */
using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Students;

public sealed class NoStuckStudentTests
{
    private const float Window = 10f;
    /// <summary>
    /// The distance between the start and end of a window; less than this counts as no progress.
    /// </summary>
    private const float MinTravel = 0.05f;

    [Fact]
    public void Over_several_minutes_every_student_finishes_its_route_sits_down_or_keeps_making_way()
    {
        using var host = GameHost.School(frameTime: 1f / 30f);
        var students = host.Scene.FindGameObjectsWithTag(Tags.Studant);
        var npcs = Array.ConvertAll(students, s => s.GetComponent<NPC>()!);
        var agents = Array.ConvertAll(students, s => s.GetComponent<NavMeshAgent>()!);
        var from = Array.ConvertAll(students, s => s.transform.position);
        var alwaysMoving = new bool[students.Length];
        var stuck = new List<string>();
        int frames = (int)(Window / host.FrameTime);

        for (int window = 0; window < 30; window++)
        {
            Array.Fill(alwaysMoving, true);
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                for (int i = 0; i < students.Length; i++)
                {
                    // One frame without speed clears the mark for the window, so students who
                    // wait, talk or sit are not taken for stuck ones.
                    alwaysMoving[i] &= agents[i].velocity.Length() > 0f;
                }
            }
            for (int i = 0; i < students.Length; i++)
            {
                var now = students[i].transform.position;
                if (alwaysMoving[i] && Vector3.Distance(now, from[i]) < MinTravel)
                {
                    // Failures are collected instead of asserted at once, so one long run names
                    // every stuck student.
                    stuck.Add($"{students[i].name} at {now} heading for point {npcs[i]._move} after {(window + 1) * Window} s");
                }
                from[i] = now;
            }
        }

        Assert.Empty(stuck);
        var unfinished = new List<string>();
        for (int i = 0; i < students.Length; i++)
        {
            var npc = npcs[i];
            bool seated = InteractionAnim(students[i]);
            // Any one of three is enough to pass: the route number has reached the array's length,
            // the student sits, or it still moves in the last frame.
            if (npc._move != npc._movePosition.Length && !seated && agents[i].velocity.Length() == 0f)
            {
                unfinished.Add($"{students[i].name} at {students[i].transform.position} resting short of point {npc._move}");
            }
        }
        Assert.Empty(unfinished);
    }

    /// <summary>
    /// Sitting is read from the animator flag; inactive children are searched too, so a student
    /// with a hidden body still gives an answer.
    /// </summary>
    private static bool InteractionAnim(GameObject student) =>
        student.GetComponentInChildren<Homeroom.Engine.Animation.Animator>(includeInactive: true)!.GetBool(AnimParams.Sit);
}
