using System.Numerics;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.School;

/// <summary>Shows the "End the day" control while the player stands by the school gate.</summary>
public sealed class DayEnd : Behaviour
{
    public const float Reach = 3f;

    public Transform? _player;
    public GameObject? _control;

    public override void Start() => _player ??= TagLookup.Find(this, Tags.Player)?.transform;

    public override void Update()
    {
        if (_player == null || _control == null)
        {
            return;
        }
        bool near = Vector3.Distance(_player.position, transform.position) < Reach;
        if (_control.activeSelf != near)
        {
            _control.SetActive(near);
        }
    }
}
