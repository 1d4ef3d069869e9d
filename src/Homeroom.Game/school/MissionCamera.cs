using System.Numerics;

namespace Homeroom.Game.School;

/// <summary>
/// The camera of a finished mission's show: in front of the player, looking back at them. It places itself
/// after the orbit rig each frame, since the rig steers whichever camera is the main one.
/// </summary>
public sealed class MissionCamera : Behaviour
{
    public Transform? _target;
    public float Distance = 1.7f;
    public float Side = 1.5f;
    public float Height = 1.5f;
    public float LookHeight = 1.15f;
    public float FieldOfView = 40f;

    private Camera? _camera;

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void OnEnable() => Place();

    public override void LateUpdate() => Place();

    private void Place()
    {
        if (_target == null)
        {
            return;
        }
        var feet = _target.position;
        var front = _target.forward;
        front.Y = 0f;
        front = front.LengthSquared() > 1e-6f ? Vector3.Normalize(front) : Vector3.UnitZ;
        // Half to the side: clear of whoever the player faces, and the waving (right) arm turned towards the lens.
        var side = new Vector3(front.Z, 0f, -front.X);
        transform.position = feet + front * Distance + side * Side + new Vector3(0f, Height, 0f);
        transform.LookAt(feet + new Vector3(0f, LookHeight, 0f));
        if (_camera != null)
        {
            _camera.fieldOfView = FieldOfView;
        }
    }
}
