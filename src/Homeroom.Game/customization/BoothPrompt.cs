using Homeroom.Game.Interaction;

namespace Homeroom.Game.Customization;

/// <summary>Shows the booth's "E" marker while the player stands in its volume with the booth shut and usable.</summary>
public sealed class BoothPrompt : ZonePrompt
{
    public CustomPoint? _booth;

    protected override bool Offered => _booth != null && !_booth.isCustom && _booth._time >= 1f && !GameManager.isRide;
}
