using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Animation;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// The poses a generator's light members are pictured in: one whole avatar a race, made like a member (so the
/// scene's set-up gives it the crowd's motions) in a world of the poser's own that never runs, and posed on demand.
/// Members of a race share their skeleton's poses, so each motion is captured once a race and shared by every
/// figure baked from it. Used on the frame thread only.
/// </summary>
internal sealed class CrowdPoser
{
    /// <summary>A motion's captured poses: each bone's skinning matrix into the member's own space, per pose.</summary>
    internal sealed class Capture
    {
        public required Matrix4x4[][] Poses;
        /// <summary>Each bone's height above the feet in the first pose.</summary>
        public required float[] Heights;
        /// <summary>The motion's normalized time per second at its own speed.</summary>
        public required float Rate;
    }

    readonly World _world = new(sceneName: "Crowd poser");
    readonly Dictionary<RaceData, AvatarComponent?> _avatars = new();
    readonly Dictionary<(RaceData, string, int), Capture?> _captures = new();
    readonly Func<World, Transform, CrowdMemberPlan, AvatarComponent> _make;

    /// <param name="make">Makes a whole member from a plan in a world, under a parent: the generator's own making.</param>
    public CrowdPoser(Func<World, Transform, CrowdMemberPlan, AvatarComponent> make)
    {
        _make = make;
        // Far from the posers, so they are built at the coarsest level, whose bodies the crowd has made already:
        // the bones are the same at every level.
        var eye = _world.CreateObject("Main Camera");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 0f, 1000f);
    }

    /// <summary>
    /// The poses of a race's skeleton in a motion ("" for none: the rest after the scene's set-up), at
    /// <paramref name="poses"/> even steps of it; null when the race's avatar cannot be made or has no skinned piece.
    /// </summary>
    public Capture? Get(CrowdMemberPlan plan, string motion, int poses)
    {
        var race = plan.Race!;
        var key = (race, motion, poses);
        if (_captures.TryGetValue(key, out var known)) return known;
        Capture? capture = null;
        try
        {
            if (AvatarOf(plan) is { } avatar) capture = Take(avatar, motion, poses);
        }
        catch (Exception ex)
        {
            Kelo.Engine.Core.Log.Warning($"Crowd: the far members of race '{race.raceName}' could not be posed ({ex.GetType().Name}: {ex.Message}); they wait for their avatars.");
        }
        _captures[key] = capture;
        return capture;
    }

    AvatarComponent? AvatarOf(CrowdMemberPlan plan)
    {
        var race = plan.Race!;
        if (_avatars.TryGetValue(race, out var avatar)) return avatar;
        avatar = _make(_world, _world.CreateObject("Poser " + race.raceName).Transform, plan);
        _avatars[race] = avatar.IsCreated ? avatar : null;
        return _avatars[race];
    }

    static Capture? Take(AvatarComponent avatar, string motion, int poses)
    {
        SkinnedRenderer? skinned = null;
        for (int i = 0; i < avatar.RendererCount && skinned == null; i++)
            if (avatar.RendererAt(i) is { Mesh.BindPoses: not null } r) skinned = r;
        if (skinned == null) return null;
        var bones = skinned.Bones;
        var bind = skinned.Mesh!.BindPoses!;
        var animator = avatar.GetComponent<Animator>() is { Controller: not null } a && motion.Length > 0 ? a : null;
        float rate = 0f;
        if (animator != null)
        {
            animator.Speed = 1f;
            animator.Play(motion);
            rate = animator.PhaseRate();
        }
        Matrix4x4.Invert(avatar.Transform.LocalToWorldMatrix, out var toLocal);
        float feet = avatar.Transform.Position.Y;
        var captured = new Matrix4x4[poses][];
        var heights = new float[bones.Length];
        for (int p = 0; p < poses; p++)
        {
            if (animator != null) animator.PoseAt(p / (float)poses);
            var m = captured[p] = new Matrix4x4[bones.Length];
            for (int b = 0; b < bones.Length; b++)
            {
                if (bones[b] == null) continue;
                m[b] = bind[b] * bones[b].LocalToWorldMatrix * toLocal;
                if (p == 0) heights[b] = bones[b].Position.Y - feet;
            }
        }
        return new Capture { Poses = captured, Heights = heights, Rate = rate };
    }

    /// <summary>How high the bones a geometry hangs from reach in a capture: the stature its figure is scaled by.</summary>
    public static float Stature(CoarseGeometry geometry, Capture capture)
    {
        float top = 0f;
        var heights = capture.Heights;
        foreach (var w in geometry.Weights)
        {
            if (w.Weight0 > 0f) top = MathF.Max(top, heights[w.Bone0]);
            if (w.Weight1 > 0f) top = MathF.Max(top, heights[w.Bone1]);
            if (w.Weight2 > 0f) top = MathF.Max(top, heights[w.Bone2]);
            if (w.Weight3 > 0f) top = MathF.Max(top, heights[w.Bone3]);
        }
        return top;
    }
}
