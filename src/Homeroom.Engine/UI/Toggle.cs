using System.Numerics;

namespace Homeroom.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click or tap. <see cref="onValueChanged"/> runs when a click or
/// <see cref="isOn"/> changes it; <see cref="SetIsOnWithoutNotify"/> changes it silently.
/// </summary>
public sealed class Toggle : UIElement
{
    private bool _isOn;

    public Toggle() => blocksPointer = true;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public bool interactable { get; set; } = true;

    /// <summary>The caption drawn beside the box.</summary>
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 24f;

    public Action<bool>? onValueChanged { get; set; }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    internal override bool TakesPointer => blocksPointer && interactable;

    internal override bool PointerDown(Vector2 pointer) => true;

    /// <summary>Called by the pointer dispatcher on a completed click.</summary>
    internal override void Click()
    {
        if (interactable)
        {
            Set(!_isOn, notify: true);
        }
    }

    private void Set(bool on, bool notify)
    {
        if (on == _isOn)
        {
            return;
        }
        _isOn = on;
        if (notify)
        {
            Notify(onValueChanged, on);
        }
    }
}
