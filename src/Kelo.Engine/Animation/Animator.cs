using Kelo.Engine.Scene;

namespace Kelo.Engine.Animation;

/// <summary>Poses a skeleton from clips each frame. (Stand-in until the animation layer lands.)</summary>
public class Animator : Behaviour
{
    /// <summary>Advances and applies the animation by one frame; called at the animation stage.</summary>
    internal void Evaluate(float deltaTime) { }
}
