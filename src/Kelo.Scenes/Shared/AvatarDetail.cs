using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Level of detail by camera distance for scenes that show one or a few avatars: the finest mesh only for
/// close-ups, the middle one for whole figures. Software GL draws about ten million triangles a second, so two
/// finest avatars alone cost a frame of 20 fps; the middle level looks the same from a few metres.
/// </summary>
public static class AvatarDetail
{
    /// <summary>Distances (metres from the nearest point between the feet and the top of the head) at which the next coarser level starts.</summary>
    public static readonly float[] Distances = { 2.4f, 15f, 40f };

    /// <summary>How high up the avatar the distance is measured: about a standing adult.</summary>
    public const float Height = 1.75f;

    /// <summary>Gives the avatar object a level of detail by these distances (or re-sets the one it has).</summary>
    public static AvatarLevelOfDetail ByDistance(SceneObject avatarObject)
    {
        ArgumentNullException.ThrowIfNull(avatarObject);
        var lod = avatarObject.GetComponent<AvatarLevelOfDetail>() ?? avatarObject.AddComponent<AvatarLevelOfDetail>();
        lod.Distances = Distances;
        lod.MeasureHeight = Height;
        return lod;
    }
}
