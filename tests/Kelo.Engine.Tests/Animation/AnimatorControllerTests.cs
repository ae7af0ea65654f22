using Kelo.Engine.Animation;
using Kelo.Engine.Core;

namespace Kelo.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    [Fact]
    public void Misbuilt_controllers_throw_where_they_are_built()
    {
        var clip = new PoseClip("Idle", 1f);
        var c = new AnimatorController("C").AddParameter("Speed");
        Assert.Throws<EngineUsageException>(() => c.AddParameter("Speed"));
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", clip);
        Assert.Throws<EngineUsageException>(() => layer.AddState("Idle", clip));
        Assert.Throws<EngineUsageException>(() => layer.AddBlendState("Move", "Direction", new BlendMotion(0, clip)));
        Assert.Throws<EngineUsageException>(() => layer.AddBlendState("Move", "Speed"));
    }

    [Fact]
    public void Blend_motions_are_sorted_by_threshold_and_layer_weights_clamped()
    {
        var a = new PoseClip("A", 1f);
        var b = new PoseClip("B", 1f);
        var c = new AnimatorController("C").AddParameter("Speed");
        var state = c.AddLayer("Base", 3f).AddBlendState("Move", "Speed", new BlendMotion(1f, b), new BlendMotion(0f, a));
        Assert.Same(a, state.Motions[0].Clip);
        Assert.Equal(1f, c.Layers[0].DefaultWeight);
    }
}
