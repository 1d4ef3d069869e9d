namespace Homeroom.Engine;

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

    public bool IsHovered { get; internal set; }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    /// <summary>Called by the pointer dispatcher on a completed click.</summary>
    internal void Click()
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
        if (notify && onValueChanged is { } changed)
        {
            try
            {
                changed(on);
            }
            catch (Exception e)
            {
                Log.Exception(ToString(), e);
            }
        }
    }
}
