using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;

namespace Kelo.Scenes.Tests.Motion;

/// <summary>Checks that every corner of a panel's spring sliders gives a spring that settles with the bone in shape.</summary>
static class SpringRanges
{
    /// <summary>
    /// Runs the jiggle spring on a bone whose body jolts sideways, then shakes, then stands still, for each corner of
    /// the ranges (side stretch and front stretch at their largest), and fails on a corner whose point does not come
    /// to rest at gravity / (10 x stiffness) below its target or whose resting scale is not positive.
    /// </summary>
    public static void AssertEveryCornerSettles(SliderWidget stiffness, SliderWidget mass, SliderWidget damping, SliderWidget gravity,
        SliderWidget frontStretch, SliderWidget sideStretch)
    {
        foreach (float k in new[] { stiffness.MinValue, stiffness.MaxValue })
        foreach (float m in new[] { mass.MinValue, mass.MaxValue })
        foreach (float d in new[] { damping.MinValue, damping.MaxValue })
        foreach (float g in new[] { gravity.MinValue, gravity.MaxValue })
        {
            string corner = $"stiffness {k}, mass {m}, damping {d}, gravity {g}";
            var world = new World();
            var body = world.CreateObject("Body").Transform;
            var bone = world.CreateObject("Bone", body).Transform;
            var axis = new Vector3(0, 0, 1);
            var turn = new JiggleTurn(Vector3.Zero);
            Vector3 force = default, acc = default, vel = default, dyn = JiggleSpring.ClearedTarget(bone, axis, 2f), target = default;
            for (int i = 0; i < 900; i++)
            {
                body.Position = i == 0 ? new Vector3(0.4f, 0, 0) : i < 120 ? new Vector3(0.4f * MathF.Cos(i * 0.4f), 0.1f * MathF.Sin(i * 0.7f), 0) : Vector3.Zero;
                JiggleSpring.Step(bone, axis, 2f, new Vector3(-1, 0, 0), in turn, k, m, d, g, ref force, ref acc, ref vel, ref dyn, out target, out _);
                JiggleSpring.SquashAndStretch(bone, axis, dyn, target, frontStretch.MaxValue, sideStretch.MaxValue, Vector3.One);
                Assert.True(float.IsFinite(dyn.Length()) && dyn.Length() < 100f, $"{corner}: the point flew off at frame {i}");
            }
            float sag = g / (10f * k);
            Assert.True(Vector3.Distance(target - new Vector3(0, sag, 0), dyn) < 1e-3f, $"{corner}: the point did not settle ({dyn} vs {target})");
            var scale = bone.LocalScale;
            Assert.True(MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)) > 0.1f, $"{corner}: the resting scale {scale} turns the part inside out");
        }
    }
}
