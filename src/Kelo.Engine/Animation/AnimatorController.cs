using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Engine.Animation;

/// <summary>A float parameter of a controller and the value an animator starts with.</summary>
public readonly record struct AnimatorParameter(string Name, float DefaultValue);

/// <summary>
/// What an animator plays, found by name through the asset index: float parameters with defaults and layers of
/// states, each state a clip or a 1D blend of clips by a parameter. Build it fully before handing it to an
/// animator: an edit (a parameter, layer or state added) is picked up by every animator playing the controller at
/// its next use, and those animators start again from the defaults. New keys of a bone a clip already keys play at
/// once; a bone first keyed after the controller was played is ignored until the controller is edited again.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly List<AnimatorLayer> _layers = new();

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The controller's name, under which scenes and races look it up.</summary>
    public string Name { get; }

    /// <summary>The float parameters in declaration order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The layers, blended in this order over each other.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Declares a float parameter; a second declaration of a name throws.</summary>
    public AnimatorController AddParameter(string name, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOfParameter(name) >= 0) throw new EngineUsageException($"Controller '{Name}' already has a parameter '{name}'.");
        _parameters.Add(new AnimatorParameter(name, defaultValue));
        Changed();
        return this;
    }

    /// <summary>Adds a layer with its starting weight (the first layer usually 1) and returns it.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(this, name, MathUtil.Clamp01(defaultWeight));
        _layers.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>The index of a parameter by name, or -1.</summary>
    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    CompiledController? _compiled;

    /// <summary>The slot layout shared by every animator that plays this controller, rebuilt after an edit.</summary>
    internal CompiledController Compile() => _compiled ??= new CompiledController(this);

    internal void Changed() => _compiled = null;
}

/// <summary>One layer of a controller: a weight it starts with and its states; the first state plays first.</summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> _states = new();
    readonly AnimatorController _owner;

    internal AnimatorLayer(AnimatorController owner, string name, float defaultWeight)
    {
        _owner = owner;
        Name = name;
        DefaultWeight = defaultWeight;
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>The weight an animator gives the layer until told otherwise.</summary>
    public float DefaultWeight { get; }

    /// <summary>The states; the first is where the layer starts.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Adds a state that plays one clip and returns it.</summary>
    public AnimatorState AddState(string name, PoseClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Add(new AnimatorState(name, null, new[] { new BlendMotion(0f, clip) }));
    }

    /// <summary>
    /// Adds a state that blends clips by a declared float parameter (a 1D blend tree): at a threshold the clip of
    /// that threshold plays alone, between two thresholds the two neighbours mix, beyond the ends the end clip plays.
    /// </summary>
    public AnimatorState AddBlendState(string name, string parameter, params BlendMotion[] motions)
    {
        if (_owner.IndexOfParameter(parameter) < 0)
            throw new EngineUsageException($"Controller '{_owner.Name}' has no parameter '{parameter}'; declare it before the blend state '{name}'.");
        if (motions.Length == 0) throw new EngineUsageException($"Blend state '{name}' needs at least one clip.");
        foreach (var m in motions) ArgumentNullException.ThrowIfNull(m.Clip);
        var sorted = motions.OrderBy(m => m.Threshold).ToArray();
        return Add(new AnimatorState(name, parameter, sorted));
    }

    /// <summary>The index of a state by name, or -1.</summary>
    public int IndexOfState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    AnimatorState Add(AnimatorState state)
    {
        ArgumentException.ThrowIfNullOrEmpty(state.Name);
        if (IndexOfState(state.Name) >= 0) throw new EngineUsageException($"Layer '{Name}' already has a state '{state.Name}'.");
        _states.Add(state);
        _owner.Changed();
        return state;
    }
}

/// <summary>A clip of a blend state and the parameter value at which it plays alone.</summary>
public readonly record struct BlendMotion(float Threshold, PoseClip Clip);

/// <summary>A state of a layer: one clip, or clips blended by a parameter; played at its own speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string? blendParameter, BlendMotion[] motions)
    {
        Name = name;
        BlendParameter = blendParameter;
        Motions = motions;
    }

    /// <summary>The state's name, used by <see cref="Animator.Play"/> and <see cref="Animator.CrossFade"/>.</summary>
    public string Name { get; }

    /// <summary>The parameter that chooses the blend, or null for a one-clip state.</summary>
    public string? BlendParameter { get; }

    /// <summary>The clips sorted by threshold.</summary>
    public IReadOnlyList<BlendMotion> Motions { get; }

    /// <summary>Play-rate multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;
}
