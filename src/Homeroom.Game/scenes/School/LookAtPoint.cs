using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>Something worth a look (Target, at its own height) and a floor spot within 2 of it to stand and look from.</summary>
public sealed record LookAtPoint(string Name, Vector3 Target, Vector3 Stand);
