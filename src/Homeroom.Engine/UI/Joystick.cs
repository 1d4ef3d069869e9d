using System.Numerics;

namespace Homeroom.Engine.UI;

/// <summary>
/// An on-screen joystick: dragging from inside its rectangle gives values in −1..1 per axis
/// (right and up positive). Its first child is the background, shown only while touched.
/// </summary>
public sealed class Joystick : UIElement
{
    public Joystick() => blocksPointer = true;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    /// <summary>Below this length the stick reads exactly zero.</summary>
    public float deadZone { get; set; } = 0.05f;

    /// <summary>Snap values to the axis directions (each axis −1, 0 or 1).</summary>
    public bool snapX { get; set; }

    public bool snapY { get; set; }

    /// <summary>Reference pixels of drag for a full deflection.</summary>
    public float handleRange { get; set; } = 90f;

    /// <summary>Follow the finger from where it touched instead of from the centre.</summary>
    public bool floating { get; set; } = true;

    public bool IsTouched { get; private set; }

    /// <summary>Where the current touch started, in screen pixels.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The handle's position in screen pixels.</summary>
    public Vector2 Handle { get; private set; }

    /// <summary>Sets the values directly, as a touch would (tests and tools).</summary>
    public void SetValue(float horizontal, float vertical)
    {
        Horizontal = horizontal;
        Vertical = vertical;
    }

    internal override bool PointerDown(Vector2 pointer)
    {
        Press(pointer);
        return true;
    }

    internal override void PointerHeld(Vector2 pointer) => Drag(pointer);

    internal override void PointerUp(Vector2 pointer, bool cancelled) => Lift();

    private void Press(Vector2 pointer)
    {
        IsTouched = true;
        Origin = floating ? pointer : ScreenRect.Center;
        SetBackground(true);
        Drag(pointer);
    }

    private void Drag(Vector2 pointer)
    {
        float range = MathF.Max(1f, handleRange * Scale);
        var offset = (pointer - Origin) / range;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }
        Handle = Origin + offset * range;
        if (offset.Length() < deadZone)
        {
            offset = Vector2.Zero;
        }
        float h = offset.X, v = -offset.Y;
        Horizontal = snapX ? Snap(h) : h;
        Vertical = snapY ? Snap(v) : v;
    }

    private void Lift()
    {
        IsTouched = false;
        Horizontal = Vertical = 0f;
        SetBackground(false);
    }

    public override void Start() => SetBackground(IsTouched);

    private void SetBackground(bool shown)
    {
        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(shown);
        }
    }

    private static float Snap(float value) => value > 0.5f ? 1f : value < -0.5f ? -1f : 0f;
}
