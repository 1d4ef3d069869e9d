using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Content.Bike;
using Homeroom.Game.Core;

namespace Homeroom.Game.Scenes.City;

/// <summary>A bike parked on the pavement near where the player arrives in town.</summary>
public static class CityBike
{
    /// <summary>Beside the arrival point, a step to the side of the player's first view.</summary>
    public static Bike Create(Scene scene, CityLayout layout)
    {
        var spawn = layout.PlayerSpawn;
        var side = Mathf.YawToDirection(spawn.Yaw + 90f);
        var ahead = Mathf.YawToDirection(spawn.Yaw);
        return BikeFactory.Create(scene, "City Bike", spawn.Position + side * 1.6f + ahead * 1.5f, spawn.Yaw + 60f);
    }
}
