using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Level of detail by on-screen height for scenes that show one or a few avatars: the finest mesh only for
/// close-ups, the middle one for whole figures as tall as the window, the whole-figure level for those a few metres
/// off, the coarse one for small figures. Software GL spends about 100 ns
/// a triangle, so two finest avatars alone cost a frame of 20 fps; the middle level looks the same until a figure
/// is taller than the window. Sizes rather than metres, so a narrow lens or a tall window asks for more.
/// </summary>
public static class AvatarDetail
{
    /// <summary>
    /// Heights in pixels of a whole figure below which the next coarser level starts. Past the first the figure is
    /// taller than most windows: only a part of it shows, where the middle level's lips and knuckles break up.
    /// Below the second the whole-figure level's grid is as many pixels a cell as the middle level's at the first;
    /// past the third the coarse level's grid would be a few pixels a cell.
    /// </summary>
    public static readonly float[] ScreenHeights = { 680f, 500f, 270f };

    /// <summary>How tall a figure is taken to be, and how high up it the distance is measured: about a standing adult.</summary>
    public const float Height = 1.75f;

    /// <summary>Gives the avatar object a level of detail by these heights (or re-sets the one it has); a scene may pass its own.</summary>
    public static AvatarLevelOfDetail OnScreen(SceneObject avatarObject, float[]? screenHeights = null)
    {
        ArgumentNullException.ThrowIfNull(avatarObject);
        var lod = avatarObject.GetComponent<AvatarLevelOfDetail>() ?? avatarObject.AddComponent<AvatarLevelOfDetail>();
        lod.ScreenHeights = screenHeights ?? ScreenHeights;
        lod.FigureHeight = Height;
        lod.MeasureHeight = Height;
        return lod;
    }
}
