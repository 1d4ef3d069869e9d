using Homeroom.Engine.Input;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Scenes;

namespace Homeroom.Game.Frontend;

/// <summary>
/// The trigger at the bedroom's exit: the player holding E inside it opens the choice between the school
/// and the city, at most once per visit of the bedroom; the choice's buttons call <see cref="SchoolLoad"/>
/// and <see cref="CityLoad"/>.
/// </summary>
public sealed class Room : Behaviour
{
    public const string SchoolSceneName = "School";
    public const string CitySceneName = "City";

    public GameObject? _chooseMenu;

    /// <summary>True once the panel has been opened in this visit of the scene; never cleared while it lives.</summary>
    public bool Choose;

    public override void Start()
    {
        Choose = false;
        if (_chooseMenu == null)
        {
            Log.Warning($"{this}: no choice panel set; the door will not open it");
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player) && VirtualInput.GetKey(KeyCode.E) && !Choose)
        {
            _chooseMenu?.SetActive(true);
            Choose = true;
        }
    }

    public void SchoolLoad() => SceneManager.LoadScene(SchoolSceneName);

    public void CityLoad() => SceneManager.LoadScene(CitySceneName);
}
