using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>One oriented box of the build input.</summary>
internal readonly record struct BoxSource(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, bool Walkable);
