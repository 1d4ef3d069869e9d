using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the <see cref="HumanoidRig"/> of its object: game
/// code sets named parameters and layer weights, the scene's <see cref="AnimationSystem"/> evaluates
/// it after Update and writes the pose. Switched off, it stops writing, so physics can take the parts.
/// </summary>
public sealed class Animator : Behaviour
{
    // PERF: layer sampling scratch shared by all animators; evaluation is single-threaded.
    private static readonly HumanoidPose From = new();
    private static readonly HumanoidPose To = new();

    private readonly HumanoidPose _pose = new();
    private AnimatorController? _controller;
    private AnimatorController? _builtFor;
    private float[] _values = [];
    private float[] _weights = [];
    private LayerPlayback[] _layers = [];
    private HumanoidRig? _rig;
    private bool _rigSearched;
    private bool _snap = true;
    private bool _warnedNoController;
    private bool _warnedNoRig;

    /// <summary>The controller to play; changing it resets parameters and states to its defaults.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Build();
        }
    }

    /// <summary>The rig the pose is written to; by default the rig on this object.</summary>
    public HumanoidRig? rig
    {
        get
        {
            if (_rig == null && !_rigSearched && !IsDestroyed)
            {
                _rigSearched = true;
                _rig = GetComponent<HumanoidRig>();
            }
            return _rig;
        }
        set
        {
            _rig = value;
            _rigSearched = true;
        }
    }

    /// <summary>Playback speed of every clip (1 is normal).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Raised with the event's name as a clip passes an event mark ("Walk" at each footfall).</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>A bool parameter's value; false for a name the controller lacks (warned once).</summary>
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a bool parameter; a name the controller lacks is warned once and ignored.</summary>
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>A float parameter's value; 0 for a name the controller lacks (warned once).</summary>
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    /// <summary>Sets a float parameter; a name the controller lacks is warned once and ignored.</summary>
    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    /// <summary>Sets a layer's weight by its number; 0 hides the layer, 1 or more shows it in full.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        int slot = Slot(layer);
        if (slot >= 0)
        {
            _weights[slot] = float.IsFinite(weight) ? MathF.Max(0f, weight) : 0f;
        }
    }

    /// <summary>The weight last set for a layer (or its default); 0 for a layer the controller lacks.</summary>
    public float GetLayerWeight(int layer)
    {
        int slot = Slot(layer);
        return slot >= 0 ? _weights[slot] : 0f;
    }

    /// <summary>The name of the state a layer is playing or fading into, or null.</summary>
    public string? GetCurrentStateName(int layer)
    {
        int slot = Slot(layer);
        if (slot < 0 || _controller == null)
        {
            return null;
        }
        int state = _layers[slot].Current;
        return state >= 0 ? _controller.Layers[slot].States[state].Name : null;
    }

    public override void OnEnable() => _snap = true;

    internal override void OnAttached() => gameObject.scene.GetSystem<AnimationSystem>().Add(this);

    internal override void OnDetached() => gameObject.scene.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Advances every layer by dt game seconds and writes the blended pose to the rig.</summary>
    internal void Evaluate(float dt)
    {
        var c = _controller;
        if (c == null)
        {
            WarnOnce(ref _warnedNoController, "no controller; nothing to play");
            return;
        }
        var target = rig;
        if (target == null)
        {
            WarnOnce(ref _warnedNoRig, "no humanoid rig to pose");
            return;
        }
        if (_builtFor != c || _values.Length != c.ParameterCount || _layers.Length != c.Layers.Count)
        {
            Build();
        }

        float step = dt * MathF.Max(0f, speed);
        _pose.SetRest();
        for (int slot = 0; slot < _layers.Length; slot++)
        {
            var layer = c.Layers[slot];
            var play = _layers[slot];
            int next = layer.Select(_values);
            if (next >= 0 && next != play.Current)
            {
                Enter(layer, play, next);
            }
            Advance(layer, play, step);
            float presence = SampleLayer(layer, play, From);
            float weight = slot == 0 ? 1f : MathF.Min(1f, _weights[slot]);
            _pose.Blend(From, weight * presence, layer.Mask);
        }
        _snap = false;
        target.Apply(_pose);
    }

    private void Enter(AnimatorLayer layer, LayerPlayback play, int next)
    {
        var state = layer.States[next];
        if (_snap || play.Current < 0 || state.FadeIn <= 0f)
        {
            play.Start(next, 0f, fade: 0f);
            return;
        }
        float phase = 0f;
        var old = layer.States[play.Current].Clip;
        if (state.Clip is { SyncPhase: true } && old is { SyncPhase: true })
        {
            phase = play.CurrentPhase;
        }
        if (play.Fading)
        {
            // Interrupted mid-fade: fade on from the pose as it stands, frozen.
            play.FrozenPresence = SampleLayer(layer, play, From);
            play.Frozen.CopyFrom(From);
            play.FromFrozen = true;
        }
        else
        {
            play.Previous = play.Current;
            play.PreviousTime = play.CurrentTime;
            play.PreviousPhase = play.CurrentPhase;
            play.FromFrozen = false;
        }
        play.Start(next, phase, state.FadeIn);
    }

    private void Advance(AnimatorLayer layer, LayerPlayback play, float step)
    {
        if (play.Current < 0)
        {
            return;
        }
        var clip = layer.States[play.Current].Clip;
        play.CurrentTime += step;
        if (clip != null)
        {
            play.CurrentPhase = AdvancePhase(clip, play.CurrentPhase, step, fire: true);
        }
        if (play.Fading)
        {
            play.FadeElapsed += step;
            if (!play.FromFrozen && play.Previous >= 0 && layer.States[play.Previous].Clip is { } previous)
            {
                play.PreviousTime += step;
                play.PreviousPhase = AdvancePhase(previous, play.PreviousPhase, step, fire: false);
            }
        }
    }

    private float AdvancePhase(AnimationClip clip, float phase, float step, bool fire)
    {
        float next = phase + clip.CycleRate(this) * step;
        var events = clip.Events;
        bool firing = fire && events.Count > 0 && clip.EventsActive(this);
        if (clip.Loop)
        {
            if (firing)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    var mark = events[i];
                    int passed = (int)MathF.Floor(next - mark.Phase) - (int)MathF.Floor(phase - mark.Phase);
                    for (int k = 0; k < passed; k++)
                    {
                        Fire(mark.Name);
                    }
                }
            }
            return next - MathF.Floor(next);
        }
        next = MathF.Min(next, 1f);
        if (firing)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var mark = events[i];
                if (phase < mark.Phase && mark.Phase <= next)
                {
                    Fire(mark.Name);
                }
            }
        }
        return next;
    }

    /// <summary>Writes the layer's cross-faded pose into output; returns how much of it is shown (empty states show nothing).</summary>
    private float SampleLayer(AnimatorLayer layer, LayerPlayback play, HumanoidPose output)
    {
        float toPresence = SampleState(layer, play.Current, play.CurrentPhase, play.CurrentTime, output);
        if (!play.Fading)
        {
            return toPresence;
        }
        float fromPresence;
        if (play.FromFrozen)
        {
            To.CopyFrom(play.Frozen);
            fromPresence = play.FrozenPresence;
        }
        else
        {
            fromPresence = SampleState(layer, play.Previous, play.PreviousPhase, play.PreviousTime, To);
        }
        float s = Mathf.Clamp01(play.FadeElapsed / play.FadeDuration);
        float w = s * s * (3f - 2f * s);
        float presence = fromPresence * (1f - w) + toPresence * w;
        if (presence < 1e-5f)
        {
            return 0f;
        }
        // output holds the target state; blend it from the source by the target's share.
        To.Blend(output, toPresence * w / presence);
        output.CopyFrom(To);
        return presence;
    }

    private float SampleState(AnimatorLayer layer, int state, float phase, float time, HumanoidPose output)
    {
        output.SetRest();
        if (state < 0 || layer.States[state].Clip is not { } clip)
        {
            return 0f;
        }
        clip.Sample(this, phase, time, output);
        return 1f;
    }

    private void Fire(string eventName)
    {
        try
        {
            AnimationEvent?.Invoke(eventName);
        }
        catch (Exception e)
        {
            Log.Exception($"{this} event '{eventName}'", e);
        }
    }

    private float Read(string name, AnimatorParameterType type)
    {
        int index = Lookup(name, type);
        return index >= 0 ? _values[index] : 0f;
    }

    private void Write(string name, AnimatorParameterType type, float value)
    {
        int index = Lookup(name, type);
        if (index >= 0)
        {
            _values[index] = type == AnimatorParameterType.Bool || float.IsFinite(value) ? value : 0f;
        }
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        var c = _controller;
        if (c == null)
        {
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                Log.Warning($"{this}: no controller; parameter '{name}' ignored");
            }
            return -1;
        }
        if (_builtFor != c || _values.Length != c.ParameterCount)
        {
            Build();
        }
        int index = c.IndexOf(name);
        if (index < 0)
        {
            if (c.FirstWarning(name))
            {
                Log.Warning($"animator controller '{c.Name}' has no parameter '{name}'; ignored");
            }
            return -1;
        }
        if (c.GetParameterType(index) != type && c.FirstWarning(name))
        {
            // Bools and floats share storage (on = 1), so a mismatch still works; say so once.
            Log.Warning($"animator controller '{c.Name}': parameter '{name}' is a {c.GetParameterType(index)}, used as a {type}");
        }
        return index;
    }

    private int Slot(int layerIndex)
    {
        var c = _controller;
        if (c == null)
        {
            return -1;
        }
        if (_builtFor != c || _layers.Length != c.Layers.Count)
        {
            Build();
        }
        int slot = c.SlotOf(layerIndex);
        if (slot < 0 && c.FirstLayerWarning(layerIndex))
        {
            Log.Warning($"animator controller '{c.Name}' has no layer {layerIndex}; ignored");
        }
        return slot;
    }

    private void Build()
    {
        _builtFor = _controller;
        _snap = true;
        var c = _controller;
        if (c == null)
        {
            _values = [];
            _weights = [];
            _layers = [];
            return;
        }
        _values = new float[c.ParameterCount];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = c.GetDefault(i);
        }
        _weights = new float[c.Layers.Count];
        _layers = new LayerPlayback[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _weights[i] = c.Layers[i].DefaultWeight;
            _layers[i] = new LayerPlayback();
        }
    }

    private void WarnOnce(ref bool warned, string problem)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning($"{this}: {problem}");
        }
    }

    /// <summary>Where one layer is: its state and time, and the state or frozen pose it fades from.</summary>
    private sealed class LayerPlayback
    {
        public int Current = -1;
        public float CurrentTime;
        public float CurrentPhase;
        public int Previous = -1;
        public float PreviousTime;
        public float PreviousPhase;
        public bool FromFrozen;
        public float FrozenPresence;
        public float FadeElapsed;
        public float FadeDuration;
        public readonly HumanoidPose Frozen = new();

        public bool Fading => FadeElapsed < FadeDuration;

        public void Start(int state, float phase, float fade)
        {
            Current = state;
            CurrentTime = 0f;
            CurrentPhase = phase;
            FadeElapsed = 0f;
            FadeDuration = fade;
        }
    }
}
