namespace Kelo.Engine.Animation;

/// <summary>
/// A controller turned into indices once: a slot per distinct bone name, and for every clip of every state the
/// slot of each of its curves, so that evaluation never looks anything up by name. Shared by every animator of
/// the controller (a crowd binds it once) and replaced when the controller is edited.
/// </summary>
internal sealed class CompiledController
{
    public CompiledController(AnimatorController controller)
    {
        Controller = controller;
        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new List<string>();
        for (int i = 0; i < controller.Parameters.Count; i++) ParameterIndex[controller.Parameters[i].Name] = i;

        Layers = new CompiledState[controller.Layers.Count][];
        for (int l = 0; l < Layers.Length; l++)
        {
            var layer = controller.Layers[l];
            var states = new CompiledState[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var state = layer.States[s];
                var motions = new CompiledMotion[state.Motions.Count];
                bool loops = true;
                for (int m = 0; m < motions.Length; m++)
                {
                    var clip = state.Motions[m].Clip;
                    var slots = new int[clip.Curves.Count];
                    for (int c = 0; c < slots.Length; c++)
                    {
                        string bone = clip.Curves[c].BoneName;
                        if (!slotOf.TryGetValue(bone, out int slot))
                        {
                            slot = names.Count;
                            slotOf[bone] = slot;
                            names.Add(bone);
                        }
                        slots[c] = slot;
                    }
                    motions[m] = new CompiledMotion(clip, state.Motions[m].Threshold, slots);
                    loops &= clip.Looping;
                }
                int parameter = state.BlendParameter == null ? -1 : controller.IndexOfParameter(state.BlendParameter);
                states[s] = new CompiledState(state, parameter, motions, loops);
            }
            Layers[l] = states;
        }
        BoneNames = names.ToArray();
    }

    /// <summary>The controller this was made from.</summary>
    public AnimatorController Controller { get; }

    /// <summary>The distinct bone names of all clips; a slot is an index into this array.</summary>
    public string[] BoneNames { get; }

    /// <summary>Per layer, its states.</summary>
    public CompiledState[][] Layers { get; }

    /// <summary>Parameter name to index, for the by-name setters.</summary>
    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);
}

/// <summary>A state with its blend parameter's index (-1 for one clip) and its clips sorted by threshold.</summary>
internal sealed record CompiledState(AnimatorState State, int Parameter, CompiledMotion[] Motions, bool Loops);

/// <summary>A clip with its blend threshold and, per curve, the bone slot it writes.</summary>
internal sealed record CompiledMotion(PoseClip Clip, float Threshold, int[] Slots);
