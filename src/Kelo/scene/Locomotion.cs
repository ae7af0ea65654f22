using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// Drives the animator on its object from the keyboard axes: "Speed" is h² + v² of "Horizontal" h and "Vertical"
/// v (2 with both axes full), "Direction" follows h, damped over <see cref="DirectionDampTime"/>. It only sets
/// parameters: moving and turning the character is for the clips or another script. An animator that appears
/// later (an avatar adds one at its first build) is picked up on a later frame, and the frame it is found does
/// nothing else; every animator it takes, or controller that animator gets, has its layer 1 (if any) at full
/// weight, as the start does for the animator there at the time.
/// </summary>
public sealed class Locomotion : Behaviour
{
    /// <summary>The animator driven; found on this object.</summary>
    public Animator? animator;
    /// <summary>Seconds "Direction" takes to follow the input, roughly.</summary>
    public float DirectionDampTime = 0.25f;
    /// <summary>
    /// Seconds "Speed" takes to follow the input; 0 (the default) sets it at once. The engine's axes jump between
    /// -1, 0 and 1, so a scene whose clips should not snap from idle to walk eases it a little.
    /// </summary>
    public float SpeedDampTime;

    AnimatorController? _weightedController;
    int _speed = -1, _direction = -1;

    /// <inheritdoc />
    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator != null) Prepare(animator);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (animator == null || animator.IsDestroyed)
        {
            animator = GetComponent<Animator>();
            if (animator != null) Prepare(animator);
            return;
        }
        if (animator.Controller != _weightedController) Prepare(animator);
        if (_speed < 0 && _direction < 0) return;

        var input = World!.Input;
        float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
        float dt = World.Time.DeltaTime;
        if (_speed >= 0)
        {
            if (SpeedDampTime > 0f) animator.SetFloat(_speed, h * h + v * v, SpeedDampTime, dt);
            else animator.SetFloat(_speed, h * h + v * v);
        }
        if (_direction >= 0) animator.SetFloat(_direction, h, DirectionDampTime, dt);
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (Log.IsDebugBuild) Log.Info($"{collision.SceneObject.Name}:{SceneObject.Name}");
    }

    // Looks the parameters up once per controller, so the frame's work addresses them by index.
    void Prepare(Animator a)
    {
        _weightedController = a.Controller;
        _speed = a.ParameterIndex("Speed");
        _direction = a.ParameterIndex("Direction");
        if (a.LayerCount > 1) a.SetLayerWeight(1, 1f);
    }
}
