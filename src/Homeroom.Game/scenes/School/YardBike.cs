using System.Numerics;
using Homeroom.Game.Content.Bike;
using Homeroom.Game.Core;

namespace Homeroom.Game.Scenes.School;

/// <summary>The bike parked on the front court of the school yard.</summary>
public static class YardBike
{
    public static readonly Vector3 Position = new(3.5f, 0f, -4f);
    public const float Yaw = 90f;

    public static Bike Create(Scene scene) => BikeFactory.Create(scene, "Yard Bike", Position, Yaw);
}
