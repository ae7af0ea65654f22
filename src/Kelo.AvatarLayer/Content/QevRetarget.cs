using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Animation;

namespace Kelo.AvatarLayer.Content;

/// <summary>
/// Copies a clip keyed on the human skeleton onto the qev skeleton: each human bone becomes the qev bone that
/// carries the same flesh (<see cref="QevSkeleton.FromHuman"/>), and each key is re-expressed in that bone's frame
/// so the limb makes the same turn in the world. The two skeletons share their joint positions but not their bone
/// frames (the qev reference bones rest rolled about their length), which is why the keys cannot be copied as
/// they are. A human bone without a qev twin is dropped. Position keys turn with the parents' frames; their
/// length is kept (the qev skeleton is at real size, the human one a little smaller at neutral DNA).
/// </summary>
public static class QevRetarget
{
    /// <summary>The human clip as a qev clip of the same name, length and looping, sampled at <paramref name="samples"/> even times.</summary>
    public static PoseClip Clip(PoseClip human, int samples)
    {
        ArgumentNullException.ThrowIfNull(human);
        if (samples < 2) throw new ArgumentOutOfRangeException(nameof(samples), samples, "A retargeted clip needs at least two samples.");
        var from = Frames.Value.Human;
        var to = Frames.Value.Qev;
        var clip = new PoseClip(human.Name, human.Length, human.Looping);
        // A looping clip's last key would sit on its first; a clamped clip keeps both ends.
        int count = human.Looping ? samples : samples + 1;
        for (int c = 0; c < human.Curves.Count; c++)
        {
            var curve = human.Curves[c];
            if (!QevSkeleton.FromHuman.TryGetValue(curve.BoneName, out var qevName)) continue;
            if (!from.TryGetValue(curve.BoneName, out var h) || !to.TryGetValue(qevName, out var q)) continue;
            for (int i = 0; i < count; i++)
            {
                float t = human.Length * i / samples;
                if (curve.HasRotation)
                {
                    var world = h.Rotation * human.SampleRotation(c, t) * Quaternion.Inverse(h.Rotation);
                    clip.AddRotationKey(qevName, t, Quaternion.Inverse(q.Rotation) * world * q.Rotation);
                }
                if (curve.HasPosition)
                {
                    var world = Vector3.Transform(human.SamplePosition(c, t), h.ParentRotation);
                    clip.AddPositionKey(qevName, t, Vector3.Transform(world, Quaternion.Inverse(q.ParentRotation)));
                }
            }
        }
        return clip;
    }

    readonly record struct Frame(Quaternion Rotation, Quaternion ParentRotation);

    // Bone frames do not depend on the body's proportions, so the man's skeletons serve both sexes.
    static readonly Lazy<(Dictionary<string, Frame> Human, Dictionary<string, Frame> Qev)> Frames =
        new(() => (WorldFrames(HumanSkeleton.Male()), WorldFrames(QevSkeleton.Male())));

    static Dictionary<string, Frame> WorldFrames(SkeletonDefinition skeleton)
    {
        var frames = new Dictionary<string, Frame>(StringComparer.Ordinal);
        foreach (var bone in skeleton.Bones)
        {
            var parent = bone.Parent != null ? frames[bone.Parent].Rotation : Quaternion.Identity;
            frames[bone.Name] = new Frame(Quaternion.Normalize(parent * bone.LocalRotation), parent);
        }
        return frames;
    }
}
