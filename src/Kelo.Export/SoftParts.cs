using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Motion;

namespace Kelo.Export;

/// <summary>
/// One soft part as a spring: its joints (bone names, root first; a single-bone jiggle part gets a tip at
/// <see cref="Tip"/> in the bone's own space, since a spring needs a segment to swing), and its stiffness, drag
/// and gravity on the scale other tools use (stiffness about 1 for a firm part, drag 0..1, gravity 0..1).
/// </summary>
public sealed record SpringPart(string Name, IReadOnlyList<string> Joints, Vector3? Tip, float Stiffness, float Drag, float Gravity, float HitRadius, bool IsChain);

/// <summary>
/// The avatar's soft parts: its jiggle regions (breasts, gluteus, belly) on the races the regions know, and the
/// sway chain of every worn garment with bones of its own (ponytail, cape). Each takes the settings of the part
/// on the avatar, or the defaults a scene would give it.
/// </summary>
public sealed class SoftParts
{
    // Spring conversion. A jiggle region's spring constant over its mass is its pull per unit of lag, four of them
    // make the firmness of the default region about that of a default spring elsewhere; its damping is the share
    // of motion it loses, as drag is; its pull down is ten times a spring's gravity. A sway chain's elasticity of 2
    // is a firm spring; its inertia is the share of motion it keeps, so drag is what it loses. Sway has no gravity.
    const float JiggleStiffnessScale = 4f;
    const float JiggleGravityScale = 0.1f;
    const float SwayStiffnessScale = 0.5f;
    const float JiggleTipLength = 0.08f;

    SoftParts(IReadOnlyList<SpringPart> parts) => Parts = parts;

    /// <summary>The parts, jiggle regions first.</summary>
    public IReadOnlyList<SpringPart> Parts { get; }

    /// <summary>No soft parts.</summary>
    public static SoftParts Empty { get; } = new(Array.Empty<SpringPart>());

    /// <summary>The soft parts of a built avatar whose bones are in <paramref name="snapshot"/>.</summary>
    public static SoftParts Find(AvatarComponent avatar, AvatarSnapshot snapshot)
    {
        var parts = new List<SpringPart>();
        if (JiggleSkeletons.IsKnown(avatar.ActiveRaceName))
        {
            var (breasts, butt, belly) = JiggleRegions.Of(avatar);
            Jiggle(parts, snapshot, "Breasts", (breasts ?? new Kelo_JiggleBreasts()).Settings, new Vector3(0, 0, 1),
                "LeftOuterBreast", "RightOuterBreast", "PectoralAdjust_L", "PectoralAdjust_R");
            Jiggle(parts, snapshot, "Gluteus", (butt ?? new Kelo_JiggleButt()).Settings, new Vector3(0, 0, -1),
                "LeftGluteus", "RightGluteus", "GluteusAdjust_L", "GluteusAdjust_R");
            Jiggle(parts, snapshot, "Belly", (belly ?? new Kelo_JiggleBelly()).Settings, new Vector3(0, 0, 1), "LowerBackBelly", "BellyAdjust");
        }
        foreach (var recipe in avatar.GetWornRecipes())
        {
            if (recipe.Chain is not { } chain) continue;
            var joints = new List<string>();
            string? previous = null;
            foreach (var b in chain.Bones)
            {
                int i = snapshot.IndexOf(b.Name);
                if (i < 0) continue;
                // A chain spring follows one line of bones: the first one, then each child of the last taken.
                if (previous != null && (snapshot.Bones[i].Parent < 0 || snapshot.Bones[snapshot.Bones[i].Parent].Name != previous)) continue;
                joints.Add(b.Name);
                previous = b.Name;
            }
            if (joints.Count < 2) continue;
            var root = avatar.AvatarData.skeleton?.GetBoneObject(Kelo.AvatarLayer.Skeletons.BoneHash.Of(joints[0]))?.GetComponent<SwayRootBone>();
            float inertia = root?.inertia ?? new SwayBone().inertia;
            float elasticity = root?.elasticity ?? new SwayBone().elasticity;
            parts.Add(new SpringPart(chain.Name, joints, null, MathF.Max(0f, elasticity * SwayStiffnessScale), Math.Clamp(1f - inertia, 0f, 1f), 0f, 0.02f, true));
        }
        return new SoftParts(parts);
    }

    static void Jiggle(List<SpringPart> parts, AvatarSnapshot snapshot, string region, JiggleSettings s, Vector3 axis, params string[] bones)
    {
        float stiffness = s.Mass > 0f ? MathF.Max(0f, s.Stiffness / s.Mass * JiggleStiffnessScale) : 0f;
        float drag = Math.Clamp(s.Damping, 0f, 1f);
        float gravity = MathF.Max(0f, s.Gravity * JiggleGravityScale);
        foreach (var bone in bones)
            if (snapshot.IndexOf(bone) >= 0)
                parts.Add(new SpringPart($"{region} {bone}", new[] { bone }, axis * JiggleTipLength, stiffness, drag, gravity, 0f, false));
    }
}
