using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Gives each avatar that turns up in the world without a level of detail the one by on-screen height of
/// <see cref="AvatarDetail"/>: for scenes whose avatar is made by a construction step of the system, which knows
/// nothing of the scene's camera, rather than by the scene itself. Otherwise such an avatar is drawn at the finest
/// level from any distance.
/// </summary>
public sealed class ArrivingAvatarDetail : Behaviour
{
    readonly List<AvatarComponent> _avatars = new();

    /// <inheritdoc />
    protected override void Update()
    {
        _avatars.Clear();
        World!.FindAll(_avatars);
        foreach (var avatar in _avatars)
            if (avatar.SceneObject.GetComponent<AvatarLevelOfDetail>() == null) AvatarDetail.OnScreen(avatar.SceneObject).Refresh();
    }
}
