using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Core;

/// <summary>
/// Frames the player and whoever they are dealing with (a conversation, a kill, the mission giver's chat)
/// from the side, so neither face hides behind the other's head; the rig blends to it and back.
/// </summary>
public sealed class TwoShot : Behaviour
{
    private const float HeadHeight = 1.5f;
    private const float MinDistance = 1.6f;
    private const float Clearance = 0.2f;

    private readonly CameraShot _shot = new();

    public OrbitCamera? _rig;

    public Transform? _player;

    /// <summary>The other character in the shot; null hands the camera back to the rig.</summary>
    public Transform? Partner { get; private set; }

    /// <summary>The rig's two-shot in the scene, if the player has one.</summary>
    public static TwoShot? In(Scene scene) => scene.FindWithTag(Tags.FreeLook)?.GetComponent<TwoShot>();

    public void Begin(Transform partner) => Partner = partner;

    /// <summary>Ends the shot if it is still on this partner (another may have started since).</summary>
    public void End(Transform partner)
    {
        if (Partner == partner)
        {
            Partner = null;
        }
    }

    public override void Update()
    {
        if (_rig == null)
        {
            return;
        }
        if (Partner == null || _player == null || !Partner.gameObject.activeInHierarchy)
        {
            _rig.Shot = null;
            return;
        }
        Frame(_player.position, Partner.position);
        _rig.Shot = _shot;
    }

    private void Frame(Vector3 player, Vector3 partner)
    {
        var up = Vector3.UnitY;
        var a = player + up * HeadHeight;
        var b = partner + up * HeadHeight;
        var axis = b - a;
        axis.Y = 0f;
        float separation = axis.Length();
        axis = separation > 1e-3f ? axis / separation : Mathf.YawToDirection(_player!.eulerAngles.Y);
        var side = Vector3.Cross(up, axis);
        var mid = (a + b) * 0.5f;
        if (Vector3.Dot(_rig!.transform.position - mid, side) < 0f)
        {
            side = -side;
        }
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        float halfWidth = MathF.Tan(_rig.FieldOfView * 0.5f * MathF.PI / 180f) * aspect;
        float distance = MathF.Max(MinDistance, (separation * 0.5f + 0.6f) / MathF.Max(0.1f, halfWidth));
        // A little behind the player's shoulder and above the eyes, so the partner's face is the one towards us.
        var wanted = side * distance - axis * (separation * 0.25f) + up * 0.15f;
        var best = Clear(mid, wanted);
        var other = Clear(mid, wanted - 2f * Vector3.Dot(wanted, side) * side);
        if (other.LengthSquared() > best.LengthSquared() + 0.25f)
        {
            best = other;
        }
        _shot.Frame(mid + best, mid - up * 0.1f);
    }

    /// <summary>The offset cut short where a sphere the camera's size meets a wall on the way out.</summary>
    private static Vector3 Clear(Vector3 from, Vector3 offset)
    {
        float length = offset.Length();
        if (length < 1e-3f)
        {
            return offset;
        }
        return Physics.SphereCast(from, Clearance, offset, out var hit, length, Layers.CameraBlockers)
            ? offset * (hit.distance / length)
            : offset;
    }
}
