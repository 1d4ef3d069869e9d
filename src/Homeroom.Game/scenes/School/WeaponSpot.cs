using System.Numerics;

namespace Homeroom.Game.Scenes.School;

/// <summary>Where a floor weapon lies (on a floor or a table top) and the floor point it is dropped at.</summary>
public sealed record WeaponSpot(string Name, Vector3 Position, Vector3 Drop);
