using Kelo.AvatarLayer.Components;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// The DNA track's mixer, active in play mode only. Every evaluated frame, for each input in order, it moves
/// each named DNA value the input's weight of the way from its current value to the clip's target
/// (v = w * target + (1 - w) * v), so later inputs blend from what earlier ones wrote and a value held at
/// weight w closes the fraction w of its remaining distance per frame. Names the avatar lacks are skipped.
/// A clip with <see cref="KeloDnaBehaviour.rebuildImmediately"/> asks for a DNA-only build on every frame of
/// playback, whatever its weight; the avatar merges the requests of one frame into one build. While the director
/// holds at the end it asks only when its values still moved that frame, so a finished cut-scene whose DNA has
/// settled costs no builds.
/// </summary>
public sealed class KeloDnaMixerBehaviour : TrackMixer
{
    // A change below this is the rounding of a value that has reached its target, not movement.
    const float Settled = 1e-6f;

    /// <summary>How many build requests this mixer has made (one per rebuilding clip and frame, before the avatar merges them).</summary>
    public int BuildRequests { get; private set; }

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
            bool moved = false;
            if (values != null)
            {
                for (int j = 0; j < values.Count; j++)
                {
                    var tuple = values[j];
                    if (tuple.Name == null || !setters.TryGetValue(tuple.Name, out var setter)) continue;
                    float v = setter.Get();
                    float next = w * tuple.Value + (1f - w) * v;
                    setter.Set(next);
                    moved |= MathF.Abs(next - v) > Settled;
                }
            }
            if (behaviour.rebuildImmediately && (moved || !frame.IsHeld))
            {
                BuildRequests++;
                avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
            }
        }
    }
}
