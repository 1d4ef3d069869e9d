using System.Numerics;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>Drifts its camera a few centimetres around where it was placed, always looking at one point: a still shot that breathes.</summary>
public sealed class CameraSway : Behaviour
{
    public Vector3 _lookAt;

    /// <summary>Largest drift along each axis, in metres.</summary>
    public Vector3 _amplitude = new(0.05f, 0.025f, 0.03f);

    private Vector3 _home;

    public override void Start() => _home = transform.position;

    public override void LateUpdate()
    {
        // Unscaled, so the backdrop keeps breathing whatever the game's time scale was left at.
        float t = Time.unscaledTime;
        var drift = new Vector3(MathF.Sin(t * 0.31f), MathF.Sin(t * 0.23f + 1.3f), MathF.Sin(t * 0.17f + 2.1f)) * _amplitude;
        transform.position = _home + drift;
        transform.LookAt(_lookAt);
    }
}
