using Kelo.Avatars.Components;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// The DNA track's mixer, active in play mode only. Every evaluated frame, for each input in order, it moves
/// each named DNA value the input's weight of the way from its current value to the clip's target
/// (v = w * target + (1 - w) * v), so later inputs blend from what earlier ones wrote and a value held at
/// weight w closes the fraction w of its remaining distance per frame. Names the avatar lacks are skipped.
/// A clip with <see cref="KeloDnaBehaviour.rebuildImmediately"/> asks for a DNA-only build on every frame,
/// whatever its weight; the avatar merges the requests of one frame into one build.
/// </summary>
public sealed class KeloDnaMixerBehaviour : TrackMixer
{
    /// <inheritdoc />
    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        if (binding is not AvatarComponent avatar || !frame.IsPlayMode) return;

        // Fetched once a frame: a race change replaces the table.
        var setters = avatar.GetDnaSetters();
        int n = frame.InputCount;
        if (n < 1) return;

        for (int i = 0; i < n; i++)
        {
            float w = frame.GetInputWeight(i);
            var behaviour = frame.GetInputBehaviour<KeloDnaBehaviour>(i);
            var values = behaviour.dnaValues;
            if (values != null)
            {
                for (int j = 0; j < values.Count; j++)
                {
                    var tuple = values[j];
                    if (tuple.Name == null || !setters.TryGetValue(tuple.Name, out var setter)) continue;
                    float v = setter.Get();
                    setter.Set(w * tuple.Value + (1f - w) * v);
                }
            }
            if (behaviour.rebuildImmediately) avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
        }
    }
}
