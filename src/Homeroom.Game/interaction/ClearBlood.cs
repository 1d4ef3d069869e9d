/*
 * Polls the player's distance and the E key each frame, and cleans by resetting the static count
 * it shares with BloodManager.
 */
using System.Numerics;
using Homeroom.Engine.Input;

namespace Homeroom.Game.Interaction;

/// <summary>A cleaning spot: holding E within 2 of it removes every blood stain.</summary>
public sealed class ClearBlood : Behaviour
{
    public const float Reach = 2f;

    public GameObject? _player;

    public override void Start()
    {
        if (_player == null)
        {
            TagLookup.Missing(gameObject.scene, nameof(ClearBlood), "no player set");
        }
    }

    public override void Update()
    {
        if (_player != null && Vector3.Distance(_player.transform.position, transform.position) < Reach &&
            VirtualInput.GetKey(KeyCode.E))
        {
            // No stain is hidden here; BloodManager's Update switches them off when it next reads
            // 0.
            BloodManager._blood = 0;
        }
    }
}
