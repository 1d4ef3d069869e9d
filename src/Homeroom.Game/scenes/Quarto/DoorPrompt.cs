using Homeroom.Engine;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Scenes;

/// <summary>
/// Shows the door's "E" marker while the player stands in the door's trigger volume and the choice has not
/// been opened yet; hides it after all per-frame work once the player is out of reach.
/// </summary>
public sealed class DoorPrompt : Behaviour
{
    public Room? _room;
    public GameObject? _marker;

    // The fixed step that last reported the player inside; frames without a fixed step keep the last answer.
    private float _lastStay = float.NegativeInfinity;

    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player))
        {
            _lastStay = Time.fixedTime;
        }
    }

    public override void LateUpdate()
    {
        if (_marker == null)
        {
            return;
        }
        bool show = _lastStay == Time.fixedTime && _room != null && !_room.Choose;
        if (_marker.activeSelf != show)
        {
            _marker.SetActive(show);
        }
    }
}
