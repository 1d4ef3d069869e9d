using System.Numerics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.UI;

/// <summary>How a <see cref="Slider"/> draws its value.</summary>
public enum SliderStyle
{
    /// <summary>A horizontal bar filled from the left, with a handle when interactable.</summary>
    Bar,

    /// <summary>A ring filled clockwise from the top (hold-to-act progress).</summary>
    Ring,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, dragged with the pointer when
/// interactable, or set by code. <see cref="onValueChanged"/> runs when the value changes.
/// A <see cref="SliderStyle.Ring"/> only shows its value; the pointer passes through it.
/// </summary>
public sealed class Slider : UIElement
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Slider() => blocksPointer = true;

    public float minValue
    {
        get => _min;
        set => SetRange(value, MathF.Max(_max, value));
    }

    public float maxValue
    {
        get => _max;
        set => SetRange(MathF.Min(_min, value), value);
    }

    /// <summary>Always within min..max; setting it calls <see cref="onValueChanged"/> when it changes. NaN is ignored.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers { get; set; }

    /// <summary>When false the pointer cannot change the value (code still can), and it is drawn greyed.</summary>
    public bool interactable { get; set; } = true;

    public SliderStyle style { get; set; } = SliderStyle.Bar;

    public Color backgroundColor { get; set; } = new(20, 24, 32, 200);

    public Color fillColor { get; set; } = new(255, 196, 80, 255);

    public Action<float>? onValueChanged { get; set; }

    /// <summary>The line the handle's centre travels along, in screen pixels: the rectangle inset by half its height at each end.</summary>
    public UIRect TrackRect
    {
        get
        {
            var rect = ScreenRect;
            float inset = MathF.Min(rect.Size.Y / 2f, rect.Size.X / 2f);
            return new UIRect(rect.Min + new Vector2(inset, 0f), new Vector2(rect.Size.X - 2f * inset, rect.Size.Y));
        }
    }

    /// <summary>Sets the value (clamped) without calling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Sets the value from a fraction 0..1 of the range, as a drag does.</summary>
    public void SetNormalized(float fraction) => Set(_min + Math.Clamp(fraction, 0f, 1f) * (_max - _min), notify: true);

    internal override bool TakesPointer => blocksPointer && interactable && style == SliderStyle.Bar;

    internal override bool PointerDown(Vector2 pointer)
    {
        IsPressed = true;
        return true;
    }

    internal override void PointerHeld(Vector2 pointer)
    {
        var track = TrackRect;
        SetNormalized(track.Size.X > 0f ? (pointer.X - track.Min.X) / track.Size.X : 0f);
    }

    internal override void PointerUp(Vector2 pointer, bool cancelled) => IsPressed = false;

    /// <summary>A non-finite end is ignored; the value is clamped into the new range.</summary>
    private void SetRange(float min, float max)
    {
        if (float.IsFinite(min) && float.IsFinite(max))
        {
            _min = min;
            _max = max;
            Set(_value, notify: true);
        }
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            return;
        }
        float clamped = Math.Clamp(newValue, _min, _max);
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }
        if (clamped == _value)
        {
            return;
        }
        _value = clamped;
        if (notify)
        {
            Notify(onValueChanged, clamped);
        }
    }
}
