using Homeroom.Game.Frontend;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>Shows the door's "E" marker while the player stands at the door and the choice has not been opened yet.</summary>
public sealed class DoorPrompt : ZonePrompt
{
    public Room? _room;

    protected override bool Offered => _room != null && !_room.Choose;
}
