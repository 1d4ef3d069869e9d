/*
 * Checks teacher walking, head aiming and look-at points by stepping a headless scene and reading
 * the results off the components. Each test builds its own StudentFixture and disposes it at the
 * end, so scene and global state start fresh. Positions and targets are set first, then the host
 * runs frames, and only then are the results read.
 */
using System.Numerics;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.People;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Students;

public sealed class StaffTests
{
    [Fact]
    public void A_teacher_walks_to_point_one_and_stays_there()
    {
        using var f = new StudentFixture();
        var teacher = StudentFactory.CreateTeacher(f.Host.Scene, "Teacher", CharacterLook.RandomTeacher(new Random(2)),
            Vector3.Zero, new Vector3(4, 0, 3), 0f);
        var third = new GameObject(f.Host.Scene, "elsewhere");
        third.transform.position = new Vector3(-8, 0, -8);
        // The extra point is appended after creation, so a teacher that went on past index 1 would
        // head for (-8, 0, -8) and miss the position checks. From the origin to (4, 0, 3) is 5
        // units, about 5 s at speed 1, so 10 s leaves time to wander off.
        teacher._movePositions = [.. teacher._movePositions, third.transform];
        f.Host.StepSeconds(10f);
        Assert.Equal(4f, teacher.transform.position.X, 3);
        Assert.Equal(3f, teacher.transform.position.Z, 3);
        Assert.Equal(1, teacher._move);
        Assert.Equal(1f, StudentFixture.Agent(teacher).speed);
    }

    /// <summary>
    /// The interest keeps its default distance, and the rows pin that bound as exclusive: 0.99
    /// aims, exactly 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(1.5f, false)]
    public void Interest_aims_only_while_the_player_is_nearer_than_its_distance(float distance, bool aims)
    {
        using var f = new StudentFixture();
        var owner = new GameObject(f.Host.Scene, "Curious");
        var aim = new GameObject(f.Host.Scene, "Head Aim");
        aim.SetActive(false);
        var interest = owner.AddComponent<Interest>();
        interest._headAim = aim;
        f.Player.transform.position = new Vector3(distance, 0, 0);
        f.Host.Step(2);
        Assert.Equal(aims, interest.isAim);
        Assert.Equal(aims, aim.activeSelf);

        f.Player.transform.position = new Vector3(5, 0, 0);
        f.Host.Step();
        Assert.False(aim.activeSelf);
    }

    [Fact]
    public void Look_at_points_turn_only_still_students_that_neither_talk_nor_fled_and_any_slow_teacher()
    {
        using var f = new StudentFixture();
        var target = new GameObject(f.Host.Scene, "Notice board");
        target.transform.position = new Vector3(0, 0.5f, 0);
        var still = f.AddStudent(new Vector3(-1, 0, 0));
        var talking = f.AddStudent(new Vector3(0, 0, 1));
        talking.GetComponent<Talk>()!.isTalking = true;
        // A talking student faces the player, who stands beyond it, away from the target.
        f.Player.transform.position = new Vector3(0, 0, 6);
        var walking = f.AddStudent(new Vector3(1.3f, 0, -6f), new Vector3(1.3f, 0, 30));
        var teacher = StudentFactory.CreateTeacher(f.Host.Scene, "Teacher", CharacterLook.RandomTeacher(new Random(3)),
            new Vector3(-1.2f, 0, 1.2f), new Vector3(-1.2f, 0, 1.2f), 0f);
        var look = new GameObject(f.Host.Scene, "Look point").AddComponent<PontosLookAt>();
        look._target = target.transform;
        // Stops at the first step that brings the walker level with the target; if 600 steps are
        // not enough, the range check below fails.
        for (int i = 0; i < 600 && walking.transform.position.Z < 0f; i++)
        {
            f.Host.Step();
        }

        Assert.InRange(walking.transform.position.Z, 0f, 0.5f);
        Assert.True(Vector3.Dot(still.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.True(Vector3.Dot(talking.transform.forward, Vector3.UnitZ) > 0.99f);
        // From (-1.2, 1.2) in x and z to the target above the origin, the flat direction is (1,
        // -1); a dot product over 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(teacher.transform.forward, Vector3.Normalize(new Vector3(1, 0, -1))) > 0.99f);
        Assert.True(StudentFixture.Agent(walking).velocity.Length() > 0.9f);
        Assert.True(Vector3.Dot(walking.transform.forward, Vector3.UnitZ) > 0.9f);
    }
}
