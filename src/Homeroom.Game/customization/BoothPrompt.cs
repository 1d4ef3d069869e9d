using Homeroom.Engine;
using Homeroom.Engine.Physics;

namespace Homeroom.Game;

/// <summary>Shows the booth's "E" marker while the player stands in its volume with the booth shut and usable.</summary>
public sealed class BoothPrompt : Behaviour
{
    public CustomPoint? _booth;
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
        if (_marker == null || _booth == null)
        {
            return;
        }
        bool show = _lastStay == Time.fixedTime && !_booth.isCustom && _booth._time >= 1f && !GameManager.isRide;
        if (_marker.activeSelf != show)
        {
            _marker.SetActive(show);
        }
    }
}
