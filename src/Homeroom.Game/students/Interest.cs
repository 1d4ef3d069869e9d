/*
 * Looks up the tagged player once in Start, then measures the gap every frame; isAim remembers
 * that the object was switched on, so leaving the range switches it off once rather than every
 * frame.
 */
using System.Numerics;

namespace Homeroom.Game.Students;

/// <summary>Switches a head-aim object on while the player is nearer than <see cref="Distance"/>.</summary>
public sealed class Interest : Behaviour
{
    public GameObject? _headAim;
    public GameObject? _player;
    public float Distance = 1f;
    public bool isAim;

    public override void Start() => _player = gameObject.scene.FindWithTag(Tags.Player);

    public override void Update()
    {
        if (_player == null)
        {
            return;
        }
        // A gap exactly equal to Distance counts as outside.
        if (Vector3.Distance(transform.position, _player.transform.position) < Distance)
        {
            isAim = true;
            _headAim?.SetActive(true);
        }
        else if (isAim)
        {
            _headAim?.SetActive(false);
            isAim = false;
        }
    }
}
