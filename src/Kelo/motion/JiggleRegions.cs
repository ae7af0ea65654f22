using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>Putting jiggle regions on avatars: one region of a kind, or all three.</summary>
public static class JiggleRegions
{
    /// <summary>
    /// Takes the region of a kind on the object that holds <paramref name="data"/>, or adds one, and gives it the
    /// settings. Set-up is not run again here: an existing breast or buttock region hands the settings to its bones
    /// at its next set-up, the belly uses them at its next step.
    /// </summary>
    public static T Install<T>(AvatarData data, JiggleSettings settings) where T : Component, IJiggleRegion, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        var region = data.SceneObject.GetComponent<T>() ?? data.SceneObject.AddComponent<T>();
        region.Settings = settings;
        return region;
    }

    /// <summary>The three regions of an avatar, or null for those it lacks.</summary>
    public static (Kelo_JiggleBreasts? Breasts, Kelo_JiggleButt? Butt, Kelo_JiggleBelly? Belly) Of(AvatarComponent avatar) =>
        (avatar.GetComponent<Kelo_JiggleBreasts>(), avatar.GetComponent<Kelo_JiggleButt>(), avatar.GetComponent<Kelo_JiggleBelly>());
}
