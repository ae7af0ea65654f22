namespace Kelo.Engine.Animation;

// Posing outside the animation stage, for code that pictures a motion (a crowd's far figures) rather than plays it.
public partial class Animator
{
    /// <summary>
    /// Poses the skeleton now at a normalized time of what the layer plays (a fade in progress is dropped), without
    /// waiting for the animation stage. The layer is left at that time.
    /// </summary>
    public void PoseAt(float normalizedTime, int layer = 0)
    {
        CheckLayer(layer);
        ref var p = ref _playback[layer];
        p.Phase = normalizedTime;
        p.FromState = -1;
        Evaluate(0f);
    }

    /// <summary>
    /// How fast the layer's normalized time runs, per second at <see cref="Speed"/> (0 without a controller or a
    /// state): what lets a caller keep a motion's phase going while the animator itself is switched off.
    /// </summary>
    public float PhaseRate(int layer = 0)
    {
        var compiled = Sync();
        if (compiled == null) return 0f;
        CheckLayer(layer);
        var states = compiled.Layers[layer];
        if (states.Length == 0) return 0f;
        var state = states[_playback[layer].State];
        ChooseMotions(state, out int a, out int b, out float t);
        float length = state.Motions[a].Clip.Length + (state.Motions[b].Clip.Length - state.Motions[a].Clip.Length) * t;
        return length > 0f ? Speed * state.State.Speed / length : 0f;
    }
}
