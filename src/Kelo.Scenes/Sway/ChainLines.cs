using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Sway;

/// <summary>
/// Draws a bone chain as debug lines every frame: each bone joined to its parent, and a short cross at each bone.
/// Sits on the chain's first bone and draws everything below it; allocates nothing once the line list has grown.
/// </summary>
public sealed class ChainLines : Behaviour
{
    /// <summary>Colour of the lines between bones.</summary>
    public ColorF boneColor = new(1f, 0.78f, 0.2f);

    /// <summary>Colour of the crosses at the bones.</summary>
    public ColorF jointColor = new(0.35f, 0.85f, 1f);

    /// <summary>Half the size of a cross, metres.</summary>
    public float jointSize = 0.03f;

    /// <inheritdoc />
    protected override void LateUpdate() => Draw(Transform);

    void Draw(Transform bone)
    {
        var debug = World!.Debug;
        var p = bone.Position;
        debug.DrawLine(p - new System.Numerics.Vector3(jointSize, 0, 0), p + new System.Numerics.Vector3(jointSize, 0, 0), jointColor);
        debug.DrawLine(p - new System.Numerics.Vector3(0, jointSize, 0), p + new System.Numerics.Vector3(0, jointSize, 0), jointColor);
        debug.DrawLine(p - new System.Numerics.Vector3(0, 0, jointSize), p + new System.Numerics.Vector3(0, 0, jointSize), jointColor);
        var children = bone.Children;
        for (int i = 0; i < children.Count; i++)
        {
            debug.DrawLine(p, children[i].Position, boneColor);
            Draw(children[i]);
        }
    }
}
