using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Scenes;
using Homeroom.Game.School;

namespace Homeroom.Game.Content.Interaction;

/// <summary>
/// A <see cref="Sit"/> on each seat: children are the point the sitter faces, the "E" marker, and a cushion
/// shown while the seat is free.
/// </summary>
public static class Seats
{
    private static readonly Color Cushion = new(120, 150, 200);
    private static Mesh? _cushion;

    public static void Create(Scene scene, IReadOnlyList<SeatSpot> seats)
    {
        foreach (var spot in seats)
        {
            var seat = new GameObject(scene, $"Seat {spot.Name}");
            seat.transform.SetPositionAndRotation(spot.Position, Mathf.FromEuler(0f, spot.Yaw, 0f));
            var facing = new GameObject(scene, "Faces", seat.transform);
            facing.transform.localPosition = new Vector3(0f, 0f, 1f);
            Markers.Prompt(scene, seat.transform, new Vector3(0f, spot.Height + 0.55f, 0f));
            var free = new GameObject(scene, "Free Seat", seat.transform);
            free.transform.localPosition = new Vector3(0f, spot.Height, -0.02f);
            var renderer = free.AddComponent<MeshRenderer>();
            renderer.mesh = _cushion ??= new MeshBuilder().AddBox(new Vector3(0f, 0.015f, 0f), new Vector3(0.36f, 0.03f, 0.32f), Cushion)
                .Build("Cushion");
            seat.AddComponent<Sit>();
        }
    }
}
