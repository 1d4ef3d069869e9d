namespace Homeroom.Game.Settings;

/// <summary>Follows the shadow switch every frame: the light keeps its scene's shadow strength while shadows are on, 0 while off.</summary>
public sealed class ConfigPortable : Behaviour
{
    public bool _shadows;
    public Light? _light;
    public float _inicialShadows;

    public override void Start()
    {
        _light ??= GetComponent<Light>();
        if (_light != null)
        {
            _inicialShadows = _light.shadowStrength;
        }
    }

    public override void Update()
    {
        _shadows = ConfigMenu._shadow;
        if (_light != null)
        {
            _light.shadowStrength = _shadows ? _inicialShadows : 0f;
        }
    }
}
