using Homeroom.Engine.Physics;

namespace Homeroom.Game.Interaction;

/// <summary>
/// Shows a marker while the player stands in this object's trigger volume and the action is on offer;
/// hides it after all per-frame work once the player is out of reach.
/// </summary>
public abstract class ZonePrompt : Behaviour
{
    public GameObject? _marker;

    // The fixed step that last reported the player inside; frames without a fixed step keep the last answer.
    private float _lastStay = float.NegativeInfinity;

    /// <summary>Whether the action can be taken now, the player being in reach.</summary>
    protected abstract bool Offered { get; }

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
        bool show = _lastStay == Time.fixedTime && Offered;
        if (_marker.activeSelf != show)
        {
            _marker.SetActive(show);
        }
    }
}
