using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Motion;

/// <summary>
/// Moves an avatar's animator between idle and walk: each frame it eases the "Speed" parameter of the avatar's
/// animator towards <see cref="targetSpeed"/> (0 idle, 1 walk) over about <see cref="blendTime"/> seconds.
/// Sits on the avatar's object; does nothing until the avatar has an animator.
/// </summary>
public sealed class LocomotionDriver : Behaviour
{
    /// <summary>0 to stand, 1 to walk.</summary>
    public float targetSpeed;

    /// <summary>Seconds the change takes, roughly.</summary>
    public float blendTime = 0.35f;

    int _speedIndex = -2;
    object? _boundController;

    /// <summary>Whether the avatar is asked to walk.</summary>
    public bool Walking
    {
        get => targetSpeed > 0.5f;
        set => targetSpeed = value ? 1f : 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var animator = GetComponent<AvatarComponent>()?.AvatarData.animator;
        if (animator?.Controller == null) return;
        if (_boundController != animator.Controller)
        {
            _boundController = animator.Controller;
            _speedIndex = animator.ParameterIndex("Speed");
        }
        if (_speedIndex >= 0) animator.SetFloat(_speedIndex, targetSpeed, blendTime, World!.Time.DeltaTime);
    }
}
