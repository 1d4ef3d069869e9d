namespace Homeroom.Game.School;

/// <summary>Shows the progress ring's images only while its slider holds a value other than 0.</summary>
public sealed class SliderCircle : Behaviour
{
    public Image[] _image = [];
    public Slider? _slider;

    public override void Start()
    {
        _image = gameObject.GetComponentsInChildren<Image>(includeInactive: true);
        _slider = GetComponent<Slider>();
    }

    public override void LateUpdate()
    {
        if (_slider == null)
        {
            return;
        }
        bool show = _slider.value != 0f;
        for (int i = 0; i < _image.Length; i++)
        {
            _image[i].enabled = show;
        }
    }
}
