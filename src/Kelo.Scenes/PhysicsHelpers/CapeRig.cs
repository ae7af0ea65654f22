using System.Numerics;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// A cape on an avatar: a cloth sheet whose top edge is pinned across the chest bone ("Spine1") just below the
/// neck, behind the back, hanging to the knees, so it turns and bobs with the upper body while the rest swings
/// free. Made once the avatar is built, at the T-pose, facing the way the avatar faces.
/// </summary>
public static class CapeRig
{
    /// <summary>The cape's width across the shoulders, metres.</summary>
    public const float Width = 0.46f;

    /// <summary>The cape's length from the shoulders, metres.</summary>
    public const float Length = 0.95f;

    /// <summary>How far behind the spine the top edge sits, metres.</summary>
    public const float BackOffset = 0.125f;

    /// <summary>
    /// Adds the cape under the chest bone of a built avatar at rest and an object that draws it (the
    /// <see cref="ClothSurface"/> "Cape Surface"); returns the cloth, or null when the skeleton has no chest or neck.
    /// </summary>
    public static Cloth? Add(World world, Skeleton skeleton, Transform avatarRoot, ColorF color)
    {
        var chest = skeleton.GetBoneTransform(BoneHash.Of("Spine1"));
        var neck = skeleton.GetBoneTransform(BoneHash.Of("Neck"));
        if (chest == null || neck == null) return null;

        var capeObject = world.CreateObject("Cape", chest);
        var facing = avatarRoot.Rotation;
        capeObject.Transform.Position = neck.Position - new Vector3(0, 0.035f, 0) + Vector3.Transform(new Vector3(0, 0, -BackOffset), facing);
        capeObject.Transform.Rotation = facing;
        var cloth = capeObject.AddComponent<Cloth>();
        cloth.Columns = 12;
        cloth.Rows = 17;
        cloth.Width = Width;
        cloth.Height = Length;
        cloth.Thickness = 0.02f;
        cloth.Damping = 0.03f;
        cloth.SolverIterations = 10;
        cloth.Rebuild();
        cloth.PinTopEdge();

        var surfaceObject = world.CreateObject("Cape Surface");
        var surface = surfaceObject.AddComponent<ClothSurface>();
        surface.cloth = cloth;
        var renderer = surfaceObject.AddComponent<MeshRenderer>();
        renderer.Mesh = surface.Mesh;
        renderer.Material = new Material("Cape") { Color = color };
        return cloth;
    }
}
