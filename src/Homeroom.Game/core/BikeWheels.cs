using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Game.Core;

/// <summary>Rolls the bike's wheels by the ground it covers, and shows the bike's stick while it is ridden.</summary>
public sealed class BikeWheels : Behaviour
{
    public Bike? _bikeRide;
    public Transform[] _wheels = [];
    public float _radius = 0.33f;

    /// <summary>The bike's own stick; shown while riding.</summary>
    public GameObject? _stick;

    /// <summary>The phone layout's walking stick, set aside while riding so the two do not overlap.</summary>
    public GameObject? _walkStick;

    private Vector3 _last;
    private float _roll;

    public override void Start() => _last = transform.position;

    public override void LateUpdate()
    {
        var now = transform.position;
        var moved = now - _last;
        _last = now;
        float along = Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), transform.forward);
        if (along != 0f)
        {
            _roll = Mathf.Repeat(_roll + along / _radius * Mathf.Rad2Deg, 360f);
            var spin = Mathf.FromEuler(_roll, 0f, 0f);
            for (int i = 0; i < _wheels.Length; i++)
            {
                _wheels[i].localRotation = spin;
            }
        }
        bool riding = _bikeRide != null && _bikeRide.isPlay;
        if (_stick != null && _stick.activeSelf != riding)
        {
            _stick.SetActive(riding);
            _walkStick?.SetActive(!riding);
        }
    }
}
