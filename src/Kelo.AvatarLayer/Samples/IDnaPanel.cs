using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// A DNA panel the sample customizer shows and fills: one editor row per DNA value of some category. The panel's
/// visibility is the active state of its object's parent, so the rows' list can sit in a frame of its own.
/// </summary>
public interface IDnaPanel
{
    /// <summary>The panel's own object; its parent's active state is the panel's visibility.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Rebuilds the panel's rows from the avatar's DNA as it is now.</summary>
    void Initialize(AvatarComponent Avatar);
}
