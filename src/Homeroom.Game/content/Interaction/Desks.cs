using System.Numerics;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Scenes;
using Homeroom.Game.School;

namespace Homeroom.Game.Content.Interaction;

/// <summary>A <see cref="DeskNPC"/> on every pupil's desk: its anchor (first child) on the top, its "E" marker parked out of sight.</summary>
public static class Desks
{
    /// <summary>How far under the desk its marker waits while not shown: past every label's drawing distance.</summary>
    public const float MarkerParkDepth = 60f;

    public static void Create(Scene scene, IReadOnlyList<DeskSeat> desks)
    {
        foreach (var seat in desks)
        {
            var desk = new GameObject(scene, $"Desk {seat.Classroom} {seat.Row}-{seat.Column}");
            desk.transform.position = seat.Desk;
            var anchor = new GameObject(scene, "Anchor", desk.transform);
            anchor.transform.position = seat.Anchor;
            var marker = Markers.PromptOver(scene, desk.transform, seat.Desk - new Vector3(0f, MarkerParkDepth, 0f));
            marker.GetComponent<WorldLabel>()!.enabled = true;
            marker.SetActive(true);
            desk.AddComponent<DeskNPC>()._letraE = marker;
        }
    }
}
