using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Animation;

/// <summary>
/// Poses a skeleton from a controller each frame, at the animation stage (after the avatar builds, before late
/// update). Bones are the objects under <see cref="Root"/> (or this object) whose names the clips key; they are
/// looked up once, when the controller or the root changes or on <see cref="Rebind"/>, and each bone's local
/// rotation and position at that moment are its rest pose: clips turn and shift bones relative to it. Layers lay
/// over each other in order by weight: weight 0 leaves bones alone, weight 1 on layer 0 sets them outright. A bone
/// no clip of a playing layer keys is never written, so other code may own it.
/// Parameters, layer weights and playback belong to the controller being played: assigning another controller
/// (or editing this one) starts again from its defaults.
/// </summary>
public partial class Animator : Behaviour
{
    /// <summary>What to play; null leaves every bone alone.</summary>
    public AnimatorController? Controller;

    /// <summary>Where bones are looked up by name (the object itself may be one); null means this object.</summary>
    public Transform? Root;

    /// <summary>Play-rate multiplier for every layer.</summary>
    public float Speed = 1f;

    CompiledController? _compiled;
    float[] _values = Array.Empty<float>();
    float[] _velocities = Array.Empty<float>();
    float[] _weights = Array.Empty<float>();
    LayerPlayback[] _playback = Array.Empty<LayerPlayback>();
    HashSet<string>? _warnedNames;

    /// <summary>How many layers the controller has (0 without one).</summary>
    public int LayerCount => Sync()?.Layers.Length ?? 0;

    /// <summary>How many distinct bones the controller's clips key.</summary>
    public int BoneSlotCount => Sync()?.BoneNames.Length ?? 0;

    /// <summary>The index of a float parameter for the index-based setters, or -1.</summary>
    public int ParameterIndex(string name) =>
        Sync() is { } c && c.ParameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Sets a float parameter at once; an unknown name logs one warning and is ignored.</summary>
    public void SetFloat(string name, float value)
    {
        int i = ResolveParameter(name);
        if (i >= 0) SetFloat(i, value);
    }

    /// <summary>
    /// Moves a float parameter towards <paramref name="value"/>, critically damped so that it gets there in about
    /// <paramref name="dampTime"/> seconds when called every frame with that frame's <paramref name="deltaTime"/>.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = ResolveParameter(name);
        if (i >= 0) SetFloat(i, value, dampTime, deltaTime);
    }

    /// <summary>Sets a float parameter by index at once (and stops any damping in progress).</summary>
    public void SetFloat(int index, float value)
    {
        CheckParameter(index);
        _values[index] = value;
        _velocities[index] = 0f;
    }

    /// <summary>Damped set of a float parameter by index (see the by-name overload).</summary>
    public void SetFloat(int index, float value, float dampTime, float deltaTime)
    {
        CheckParameter(index);
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) SetFloat(index, value);
            return;
        }
        _values[index] = MathUtil.SmoothDamp(_values[index], value, ref _velocities[index], dampTime, deltaTime);
    }

    /// <summary>A float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>A float parameter's value by index.</summary>
    public float GetFloat(int index)
    {
        CheckParameter(index);
        return _values[index];
    }

    /// <summary>Sets a layer's weight, clamped to [0, 1].</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        CheckLayer(layer);
        _weights[layer] = MathUtil.Clamp01(weight);
    }

    /// <summary>A layer's weight.</summary>
    public float GetLayerWeight(int layer)
    {
        CheckLayer(layer);
        return _weights[layer];
    }

    /// <summary>Switches a layer to a state at once, from a normalized time (0 = its start); an unknown state logs a warning.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        int s = ResolveState(stateName, layer);
        if (s < 0) return;
        _playback[layer] = new LayerPlayback { State = s, Phase = normalizedTime, FromState = -1 };
    }

    /// <summary>
    /// Fades a layer from what it plays now into a state over <paramref name="duration"/> seconds; the new state
    /// starts from its beginning. A fade already running is cut short (its target becomes the fade's source).
    /// Fading into the state already playing does nothing.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        int s = ResolveState(stateName, layer);
        if (s < 0) return;
        ref var p = ref _playback[layer];
        if (p.State == s && p.FromState < 0) return;
        if (duration <= 0f)
        {
            Play(stateName, layer);
            return;
        }
        p.FromState = p.State;
        p.FromPhase = p.Phase;
        p.State = s;
        p.Phase = 0f;
        p.FadeElapsed = 0f;
        p.FadeDuration = duration;
    }

    /// <summary>The name of the state a layer plays (its fade target while fading), or null without a controller.</summary>
    public string? CurrentStateName(int layer = 0)
    {
        if (Sync() == null) return null;
        CheckLayer(layer);
        return _compiled!.Layers[layer].Length == 0 ? null : _compiled.Layers[layer][_playback[layer].State].State.Name;
    }

    /// <summary>How far a layer's state has played: 0 at its start, 1 after one length (looping states wrap to [0, 1)).</summary>
    public float NormalizedTime(int layer = 0)
    {
        CheckLayer(layer);
        return _playback[layer].Phase;
    }

    /// <summary>True while a layer cross-fades.</summary>
    public bool IsFading(int layer = 0)
    {
        CheckLayer(layer);
        return _playback[layer].FromState >= 0;
    }

    /// <summary>Makes the controller's parameters, weights and playback match <see cref="Controller"/>.</summary>
    CompiledController? Sync()
    {
        var wanted = Controller?.Compile();
        if (wanted == _compiled) return _compiled;
        _compiled = wanted;
        _warnedNames = null;
        if (wanted == null)
        {
            _values = _velocities = _weights = Array.Empty<float>();
            _playback = Array.Empty<LayerPlayback>();
            return null;
        }
        var ps = wanted.Controller.Parameters;
        _values = new float[ps.Count];
        _velocities = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].DefaultValue;
        _weights = new float[wanted.Layers.Length];
        _playback = new LayerPlayback[wanted.Layers.Length];
        for (int l = 0; l < _weights.Length; l++)
        {
            _weights[l] = wanted.Controller.Layers[l].DefaultWeight;
            _playback[l] = new LayerPlayback { State = 0, FromState = -1 };
        }
        return wanted;
    }

    int ResolveParameter(string name)
    {
        int i = ParameterIndex(name);
        if (i < 0) WarnOnce(name, $"Animator on '{SceneObject?.Name}' has no float parameter '{name}'" +
                                  (Controller == null ? " (no controller)." : $" in controller '{Controller.Name}'."));
        return i;
    }

    int ResolveState(string stateName, int layer)
    {
        if (Sync() == null)
        {
            WarnOnce(stateName, $"Animator on '{SceneObject?.Name}' cannot play '{stateName}': it has no controller.");
            return -1;
        }
        CheckLayer(layer);
        int s = _compiled!.Controller.Layers[layer].IndexOfState(stateName);
        if (s < 0) WarnOnce(stateName, $"Animator on '{SceneObject?.Name}' has no state '{stateName}' in layer {layer} of '{_compiled.Controller.Name}'.");
        return s;
    }

    void WarnOnce(string key, string text)
    {
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(key)) Log.Warning(text);
    }

    void CheckParameter(int index)
    {
        Sync();
        if ((uint)index >= (uint)_values.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {_values.Length} parameters.");
    }

    void CheckLayer(int layer)
    {
        Sync();
        if ((uint)layer >= (uint)_weights.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_weights.Length} layers.");
    }

    /// <summary>Where a layer is: the state it plays and, while cross-fading, the state it comes from.</summary>
    struct LayerPlayback
    {
        public int State;
        public float Phase;
        public int FromState;
        public float FromPhase;
        public float FadeElapsed;
        public float FadeDuration;
    }
}
