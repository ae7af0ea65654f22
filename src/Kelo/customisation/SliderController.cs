using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Customisation;

/// <summary>
/// Drives one named DNA value from a slider whose value-changed event the scene binds to <see cref="SetDNA"/>.
/// The avatar is <see cref="Avatar"/>, or the first one found on <see cref="SearchMe"/> or below it at the
/// first change (then kept). Each change fetches the setter table anew, so a race change in between is safe,
/// and asks for a DNA-only update. A name the avatar lacks, or no avatar at all, is ignored without a message.
/// </summary>
public sealed class SliderController : Behaviour
{
    /// <summary>Where to look for the avatar when <see cref="Avatar"/> is not set.</summary>
    public SceneObject? SearchMe;
    /// <summary>The avatar; filled in from <see cref="SearchMe"/> on first use.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The DNA value to drive.</summary>
    public string DnaName = "headSize";

    /// <summary>Sets <see cref="DnaName"/> to <paramref name="Value"/> and asks for a DNA-only update.</summary>
    public void SetDNA(float Value)
    {
        Avatar ??= FindAvatar();
        if (Avatar == null) return;
        if (!Avatar.GetDnaSetters().TryGetValue(DnaName, out var setter)) return;
        setter.Set(Value);
        Avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
    }

    AvatarComponent? FindAvatar() => SearchMe?.GetComponentInChildren<AvatarComponent>(includeInactive: true);
}
