namespace Homeroom.Game.Frontend;

/// <summary>Hides (true) or shows (false) a list of interface objects; an image is only stopped drawing, other objects are switched off.</summary>
public sealed class CanvasSwitch : Behaviour
{
    public List<GameObject> _obj = [];

    public void Enable(bool isEnable)
    {
        foreach (var obj in _obj)
        {
            if (obj.GetComponent<Image>() is { } image)
            {
                image.enabled = !isEnable;
            }
            else
            {
                obj.SetActive(!isEnable);
            }
        }
    }
}
