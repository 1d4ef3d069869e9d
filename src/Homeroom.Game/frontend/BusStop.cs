using Homeroom.Engine.Input;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Scenes;

namespace Homeroom.Game.Frontend;

/// <summary>
/// The town's bus stop, on the object with its trigger volume: while the player stands in it the "E" hint shows,
/// and holding E takes the bus home to the bedroom.
/// </summary>
public sealed class BusStop : Behaviour
{
    public const string Destination = "Quarto";

    /// <summary>The stop's prompt marker.</summary>
    public GameObject? _letraE;

    private bool _inReach;
    private bool _stepped;

    public override void FixedUpdate()
    {
        _inReach = false;
        _stepped = true;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player))
        {
            return;
        }
        _inReach = true;
        if (_letraE != null)
        {
            _letraE.SetActive(true);
        }
        if (VirtualInput.GetKey(KeyCode.E) && !SceneManager.IsLoading)
        {
            SceneManager.LoadScene(Destination);
        }
    }

    public override void LateUpdate()
    {
        // A frame without a fixed step heard nothing from the trigger; keep what the last step saw.
        if (_stepped && !_inReach && _letraE != null)
        {
            _letraE.SetActive(false);
        }
        _stepped = false;
    }
}
