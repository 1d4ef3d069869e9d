/*
 * Keeps one field-of-view number in _FOV and pushes it to a camera each frame. Start loads it and,
 * in single player, finds the camera by tag if none is assigned; SwitchFOV only changes and stores
 * the number, which the next Update applies.
 */
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Settings;
using Homeroom.Game.Online;

namespace Homeroom.Game.Settings;

/// <summary>The camera's field of view: read before the first frame, given to the player's own orbit camera every frame, saved on change.</summary>
public sealed class FOVswitch : Behaviour
{
    public OrbitCamera? _cine;
    public Slider? _FOVSlider;
    public float _FOV;
    public List<GameObject> _pCine = [];

    public override void Start()
    {
        _FOV = SettingsValues.ReadFOV();
        if (_FOVSlider != null)
        {
            _FOVSlider.value = _FOV;
        }
        if (_cine == null && !isMultiplayer.isMultiplayerGame && gameObject.scene.FindWithTag(Tags.FreeLook) is { } look)
        {
            _cine = look.GetComponent<OrbitCamera>();
        }
    }

    public override void Update()
    {
        if (isMultiplayer.isMultiplayerGame)
        {
            gameObject.scene.FindGameObjectsWithTag(Tags.FreeLook, _pCine);
            for (int i = 0; i < _pCine.Count; i++)
            {
                // Other players' cameras can carry the same tag, so only one whose network view is
                // ours is taken; until one turns up, _cine stays as it was.
                if (_pCine[i].GetComponent<NetworkView>() is { IsMine: true } && _pCine[i].GetComponent<OrbitCamera>() is { } owned)
                {
                    _cine = owned;
                }
            }
        }
        if (_cine != null)
        {
            _cine.FieldOfView = _FOV;
        }
    }

    public void SwitchFOV(float fov)
    {
        // NaN would pass through Math.Clamp unchanged and be stored, so it is dropped here.
        if (float.IsFinite(fov))
        {
            _FOV = Math.Clamp(fov, SettingsValues.MinFOV, SettingsValues.MaxFOV);
            SettingsStore.SetFloat(SavedKeys.FOV, _FOV);
        }
    }
}
