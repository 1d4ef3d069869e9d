namespace Homeroom.Engine.Animation;

/// <summary>
/// What an animator plays: named bool and float parameters and layers of states. Content builds
/// one per kind of character, before handing it to animators; many animators share it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameterType> _types = [];
    private readonly List<float> _defaults = [];
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = [];
    private readonly HashSet<string> _warnedNames = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warnedLayers = [];

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>Parameters are numbered 0..count-1 in the order they were added.</summary>
    public int ParameterCount => _types.Count;

    /// <summary>The layers in ascending index order.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Adds a bool parameter (off unless told otherwise).</summary>
    public void AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    /// <summary>Adds a float parameter.</summary>
    public void AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>The parameter's index, or -1 when the controller has none of that name.</summary>
    public int IndexOf(string name) => _indices.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The kind of a parameter by number.</summary>
    public AnimatorParameterType GetParameterType(int index) => _types[index];

    /// <summary>The value a parameter starts at, by number.</summary>
    public float GetDefault(int index) => _defaults[index];

    /// <summary>Adds a layer under a number of its own (numbers may skip); the lowest is the base.</summary>
    public AnimatorLayer AddLayer(int index, string name, HumanoidMask mask = HumanoidMask.All, float weight = 1f)
    {
        int at = 0;
        while (at < _layers.Count && _layers[at].Index < index)
        {
            at++;
        }
        if (at < _layers.Count && _layers[at].Index == index)
        {
            Log.Error($"animator controller '{Name}': layer {index} added twice; keeping '{_layers[at].Name}'");
            return _layers[at];
        }
        var layer = new AnimatorLayer(this, index, name, mask, weight);
        _layers.Insert(at, layer);
        return layer;
    }

    /// <summary>The position in <see cref="Layers"/> of the layer with this number, or -1.</summary>
    public int SlotOf(int layerIndex)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Index == layerIndex)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True the first time a name is reported, so each problem is logged once.</summary>
    internal bool FirstWarning(string name) => _warnedNames.Add(name);

    internal bool FirstLayerWarning(int layerIndex) => _warnedLayers.Add(layerIndex);

    private void AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (_indices.ContainsKey(name))
        {
            Log.Error($"animator controller '{Name}': parameter '{name}' added twice; keeping the first");
            return;
        }
        _indices[name] = _types.Count;
        _types.Add(type);
        _defaults.Add(value);
    }
}
