using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>Where a teacher starts and the post it walks to and keeps, facing Yaw.</summary>
public sealed record TeacherPost(string Name, Vector3 Start, Vector3 Post, float Yaw);
