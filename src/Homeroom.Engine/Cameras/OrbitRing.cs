namespace Homeroom.Engine.Cameras;

/// <summary>One of the orbit camera's three rings: a height above the follow target and a radius around it.</summary>
public readonly record struct OrbitRing(float Height, float Radius);
