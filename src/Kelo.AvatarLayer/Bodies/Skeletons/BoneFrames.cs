using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>
/// The rest orientations (world frames) the generated skeletons use. The avatar faces +Z, +Y is up and +X is the
/// avatar's own right, so every "Left*" / "*_L" bone sits at -X. The frames are chosen so that the bone changes of
/// the humanoid DNA converters read the way their names say (width, depth, forward, up):
/// spine, neck and head bones have local x up, y to the avatar's right and z backwards;
/// face feature bones have x backwards, y to the avatar's left and z up (so "-x" pushes a feature forward);
/// limbs have x along the limb.
/// </summary>
public static class BoneFrames
{
    /// <summary>The rotation whose local x and y axes land on the given world directions.</summary>
    public static Quaternion FromAxes(Vector3 x, Vector3 y)
    {
        x = Vector3.Normalize(x);
        y = Vector3.Normalize(y - Vector3.Dot(y, x) * x);
        var z = Vector3.Cross(x, y);
        // Row-vector matrices: row i is where local axis i goes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Root frame: x down, y right, z forward (a feet-size move along x lifts or lowers the body).</summary>
    public static readonly Quaternion Root = FromAxes(-new Vector3(0f, 1f, 0f), Vector3.UnitX);
    /// <summary>Spine, neck, head: x up, y right, z back.</summary>
    public static readonly Quaternion Spine = FromAxes(new Vector3(0f, 1f, 0f), Vector3.UnitX);
    /// <summary>Face features: x back, y left, z up.</summary>
    public static readonly Quaternion Face = FromAxes(-Vector3.UnitZ, -Vector3.UnitX);
    /// <summary>Left arm and hand: x outwards (-X), y up.</summary>
    public static readonly Quaternion LeftArm = FromAxes(-Vector3.UnitX, new Vector3(0f, 1f, 0f));
    /// <summary>Right arm and hand: x outwards (+X), y up.</summary>
    public static readonly Quaternion RightArm = FromAxes(Vector3.UnitX, new Vector3(0f, 1f, 0f));
    /// <summary>Legs: x down, y right.</summary>
    public static readonly Quaternion Leg = FromAxes(-new Vector3(0f, 1f, 0f), Vector3.UnitX);
    /// <summary>Feet and toes: x forward, y right.</summary>
    public static readonly Quaternion Foot = FromAxes(Vector3.UnitZ, Vector3.UnitX);

    /// <summary>
    /// The frame the soft parts hang from: the avatar's own axes (x right, y up, z forward). The jiggle step clears a
    /// soft bone to its parent's frame and aims along that frame's z (breasts, belly) or -z (buttocks), so the parent
    /// must look forward for the flesh to sag under gravity and trail the body; under a spine frame (z back) every
    /// soft part would rise and lead instead.
    /// </summary>
    public static readonly Quaternion SoftPartParent = Quaternion.Identity;

    /// <summary>
    /// The local rest rotation of a soft-part bone that the jiggle step recreates at rest: it clears the bone to its
    /// parent, aims the bone axis with the up hint (both in the parent frame), then turns by the extra Euler angles
    /// about its own axes. Using that product as the rest rotation means a resting jiggle leaves the mesh where it was.
    /// </summary>
    public static Quaternion SoftPart(Vector3 boneAxis, Vector3 up, Vector3 extraEuler) =>
        Quaternion.Normalize(Conventions.LookRotation(boneAxis, up) * Conventions.FromEuler(extraEuler));
}
