using System.Numerics;
using Homeroom.Engine.Physics;
using Homeroom.Game.Students;

namespace Homeroom.Game.Interaction;

/// <summary>
/// A student's eyes: a living student who sees a kill start, within <see cref="Distance"/> and with
/// nothing of the level in between, runs away (<see cref="NPC.RunAway"/>).
/// </summary>
public sealed class Witness : Behaviour
{
    /// <summary>Eye and chest heights over a character's feet.</summary>
    public const float EyeHeight = 1.55f;
    public const float ChestHeight = 1.2f;

    public float Distance = 10f;

    /// <summary>What blocks the view: the level's layers.</summary>
    public int _levelLayers = Layers.SightBlockers;

    private NPC? _npc;
    private KillNpc? _kill;

    public override void Awake()
    {
        _npc = GetComponent<NPC>();
        _kill = GetComponent<KillNpc>();
        gameObject.scene.Track(this);
    }

    public override void OnDestroy() => gameObject.scene.Untrack(this);

    /// <summary>Every witness of the scene who can see the victim's spot runs away.</summary>
    public static void SeeKill(KillNpc victim)
    {
        var spot = victim.transform.position;
        var witnesses = victim.gameObject.scene.Tracked<Witness>();
        for (int i = 0; i < witnesses.Count; i++)
        {
            var w = witnesses[i];
            if (w.gameObject != victim.gameObject && w.isActiveAndEnabled && w.Sees(spot))
            {
                w._npc!.RunAway();
            }
        }
    }

    private bool Sees(Vector3 spot)
    {
        if (_npc == null || (_kill != null && _kill.isDead))
        {
            return false;
        }
        if (!(Vector3.Distance(transform.position, spot) < Distance))
        {
            return false;
        }
        var eye = transform.position + new Vector3(0f, EyeHeight, 0f);
        var toSpot = spot + new Vector3(0f, ChestHeight, 0f) - eye;
        float distance = toSpot.Length();
        if (distance < 1e-4f)
        {
            return true;
        }
        return !Physics.Raycast(eye, toSpot / distance, out _, distance, _levelLayers);
    }
}
