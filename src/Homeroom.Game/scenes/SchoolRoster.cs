using Homeroom.Game.Content.Characters;
using Homeroom.Game.Scenes.School;

namespace Homeroom.Game.Scenes;

/// <summary>
/// The school's people as drawn from its one seed: how each student looks, where along its route it starts and
/// which way it faces, and how each teacher looks. Every load draws the same, so the room menu's warm-up can
/// make their meshes before the school is built.
/// </summary>
public sealed class SchoolRoster
{
    private const int Seed = 20261223;

    private SchoolRoster(List<Student> students, List<CharacterLook> teachers)
    {
        Students = students;
        Teachers = teachers;
    }

    public IReadOnlyList<Student> Students { get; }

    /// <summary>One look per teacher post filled, in the order of the posts.</summary>
    public IReadOnlyList<CharacterLook> Teachers { get; }

    /// <summary>Student i walks the layout's route i modulo the number of routes.</summary>
    public static SchoolRoster Draw(SchoolLayout layout, int students, int teachers)
    {
        var random = new Random(Seed);
        var drawn = new List<Student>(students);
        for (int i = 0; i < students; i++)
        {
            var route = layout.StudentRoutes[i % layout.StudentRoutes.Count];
            // Students start somewhere along the first half of their routes, so the school is busy from the first
            // frame instead of everyone queueing at the front door.
            int first = random.Next(Math.Max(1, route.Points.Count / 2));
            var look = CharacterLook.RandomStudent(random);
            drawn.Add(new Student(first, look, random.Next(360)));
        }
        var staff = new List<CharacterLook>();
        for (int i = 0; i < teachers && i < layout.TeacherPosts.Count; i++)
        {
            staff.Add(CharacterLook.RandomTeacher(random));
        }
        return new SchoolRoster(drawn, staff);
    }

    /// <summary>A student: the first point of its route it stands on, its look and its facing in degrees.</summary>
    public readonly record struct Student(int FirstPoint, CharacterLook Look, int Yaw);
}
