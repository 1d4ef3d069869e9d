namespace Homeroom.Game.Interaction;

/// <summary>Shows the prepared blood stains by the count of kills not yet cleaned: one more per kill, up to three.</summary>
public sealed class BloodManager : Behaviour
{
    /// <summary>Kills not yet cleaned up; raised by each kill, zeroed by cleaning and when a scene with a manager starts.</summary>
    public static int _blood;

    public int _bloodCheck;

    /// <summary>The stain objects, shown in index order.</summary>
    public GameObject[] _projects = [];

    public override void Start() => _blood = 0;

    public override void Update()
    {
        _bloodCheck = _blood;
        switch (_blood)
        {
            case 0:
                for (int i = 0; i < _projects.Length; i++)
                {
                    _projects[i]?.SetActive(false);
                }
                break;
            case 1 or 2 or 3:
                if (_blood - 1 < _projects.Length)
                {
                    _projects[_blood - 1]?.SetActive(true);
                }
                break;
        }
    }
}
