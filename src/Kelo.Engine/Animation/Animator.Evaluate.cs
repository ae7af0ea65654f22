using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Animation;

// The per-frame half: binding bones once, advancing playback, sampling, blending and writing bones.
public partial class Animator
{
    CompiledController? _boundCompiled;
    Transform? _boundRoot;
    Transform?[] _bones = Array.Empty<Transform?>();
    Quaternion[] _restRotations = Array.Empty<Quaternion>();
    Vector3[] _restPositions = Array.Empty<Vector3>();
    PoseBuffer? _final, _layerPose, _fadeSource, _scratch;

    /// <summary>How many of the controller's bones were found under the root at the last binding.</summary>
    public int BoundBoneCount { get; private set; }

    /// <summary>
    /// Looks every bone up again under the root and takes each bone's current local rotation and position as its
    /// rest pose. Call it when the skeleton's objects were rebuilt or reshaped (the avatar layer does after a
    /// build), with the skeleton at rest: a bone that is mid-animation would make its pose the new rest.
    /// </summary>
    public void Rebind() => Bind(keepKnownRest: false);

    /// <summary>Advances and applies the animation by one frame; called at the animation stage.</summary>
    internal void Evaluate(float deltaTime)
    {
        var compiled = Sync();
        if (compiled == null) return;
        if (compiled != _boundCompiled || (Root ?? Transform) != _boundRoot) Bind(keepKnownRest: true);

        Advance(compiled, deltaTime * Speed);
        var final = _final!;
        final.Clear();
        for (int l = 0; l < compiled.Layers.Length; l++)
        {
            float w = _weights[l];
            if (w <= 0f || compiled.Layers[l].Length == 0) continue;
            EvaluateLayer(compiled.Layers[l], _playback[l]);
            final.OverlayWith(_layerPose!, w);
        }
        Write(final);
    }

    void Bind(bool keepKnownRest)
    {
        var compiled = Sync();
        var root = Root ?? Transform;
        _boundCompiled = compiled;
        _boundRoot = root;
        if (compiled == null) return;

        var names = compiled.BoneNames;
        var bones = new Transform?[names.Length];
        var restRot = new Quaternion[names.Length];
        var restPos = new Vector3[names.Length];
        int found = 0;
        for (int i = 0; i < names.Length; i++)
        {
            var t = root.Name == names[i] ? root : root.FindDescendant(names[i]);
            bones[i] = t;
            if (t == null) continue;
            found++;
            int known = keepKnownRest ? Array.IndexOf(_bones, t) : -1;
            restRot[i] = known >= 0 ? _restRotations[known] : t.LocalRotation;
            restPos[i] = known >= 0 ? _restPositions[known] : t.LocalPosition;
        }
        _bones = bones;
        _restRotations = restRot;
        _restPositions = restPos;
        BoundBoneCount = found;
        if (found < names.Length && Log.IsDebugBuild)
            Log.Warning($"Animator on '{SceneObject?.Name}': {names.Length - found} of {names.Length} bones of '{compiled.Controller.Name}' are not under '{root.Name}'.");

        if (_final == null || _final.Capacity != names.Length)
        {
            _final = new PoseBuffer(names.Length);
            _layerPose = new PoseBuffer(names.Length);
            _fadeSource = new PoseBuffer(names.Length);
            _scratch = new PoseBuffer(names.Length);
        }
    }

    void Advance(CompiledController compiled, float dt)
    {
        for (int l = 0; l < _playback.Length; l++)
        {
            var states = compiled.Layers[l];
            if (states.Length == 0) continue;
            ref var p = ref _playback[l];
            p.Phase = AdvancePhase(states[p.State], p.Phase, dt);
            if (p.FromState < 0) continue;
            p.FromPhase = AdvancePhase(states[p.FromState], p.FromPhase, dt);
            p.FadeElapsed += MathF.Abs(dt);
            if (p.FadeElapsed >= p.FadeDuration) p.FromState = -1;
        }
    }

    float AdvancePhase(CompiledState state, float phase, float dt)
    {
        ChooseMotions(state, out int a, out int b, out float t);
        float length = state.Motions[a].Clip.Length + (state.Motions[b].Clip.Length - state.Motions[a].Clip.Length) * t;
        phase += dt * state.State.Speed / length;
        if (!state.Loops) return System.Math.Clamp(phase, 0f, 1f);
        phase %= 1f;
        return phase < 0f ? phase + 1f : phase;
    }

    void EvaluateLayer(CompiledState[] states, in LayerPlayback p)
    {
        EvaluateState(states[p.State], p.Phase, _layerPose!);
        if (p.FromState < 0) return;
        // The layer pose is the fade target; mix it from the source by how far the fade has come.
        EvaluateState(states[p.FromState], p.FromPhase, _fadeSource!);
        _fadeSource!.MixWith(_layerPose!, MathF.Min(1f, p.FadeElapsed / p.FadeDuration));
        _fadeSource.CopyTo(_layerPose!);
    }

    void EvaluateState(CompiledState state, float phase, PoseBuffer into)
    {
        ChooseMotions(state, out int a, out int b, out float t);
        into.Clear();
        Sample(state.Motions[a], phase, into);
        if (b == a || t <= 0f) return;
        _scratch!.Clear();
        Sample(state.Motions[b], phase, _scratch);
        into.MixWith(_scratch, t);
    }

    static void Sample(CompiledMotion motion, float phase, PoseBuffer into)
    {
        var clip = motion.Clip;
        float time = clip.WrapTime(phase * clip.Length);
        var curves = clip.Curves;
        // Curves added to the clip after the controller was compiled have no slot and are skipped.
        for (int c = 0; c < motion.Slots.Length; c++)
        {
            var curve = curves[c];
            int slot = motion.Slots[c];
            if (curve.HasRotation) into.SetRotation(slot, curve.SampleRotation(time, clip.Length, clip.Looping));
            if (curve.HasPosition) into.SetPosition(slot, curve.SamplePosition(time, clip.Length, clip.Looping));
        }
    }

    /// <summary>The two neighbouring clips of a blend state for its parameter's value, and the mix between them.</summary>
    void ChooseMotions(CompiledState state, out int a, out int b, out float t)
    {
        var motions = state.Motions;
        int last = motions.Length - 1;
        a = b = 0;
        t = 0f;
        if (last == 0 || state.Parameter < 0) return;
        float v = _values[state.Parameter];
        if (v <= motions[0].Threshold) return;
        if (v >= motions[last].Threshold)
        {
            a = b = last;
            return;
        }
        int i = 0;
        while (i < last - 1 && v >= motions[i + 1].Threshold) i++;
        a = i;
        b = i + 1;
        float span = motions[b].Threshold - motions[a].Threshold;
        t = span > 0f ? (v - motions[a].Threshold) / span : 0f;
    }

    void Write(PoseBuffer pose)
    {
        for (int i = 0; i < pose.TouchedCount; i++)
        {
            int s = pose.TouchedSlot(i);
            var bone = _bones[s];
            if (bone == null || bone.SceneObject.IsDestroyed) continue;
            if (pose.HasRotation(s)) bone.LocalRotation = _restRotations[s] * pose.Rotation(s);
            if (pose.HasPosition(s)) bone.LocalPosition = _restPositions[s] + pose.Position(s);
        }
    }
}
