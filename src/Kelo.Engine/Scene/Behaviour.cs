using System.Collections;
using Kelo.Engine.Physics;

namespace Kelo.Engine.Scene;

/// <summary>
/// A component with an enabled flag and the callbacks the world calls at fixed points of the frame.
/// Every callback is optional; a callback that throws is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }

    /// <summary>Whether the behaviour takes part in the frame; toggling calls enable or disable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, in a world and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && World != null && SceneObject.ActiveInHierarchy;

    /// <summary>Called when the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called when the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once before the first update, at the start step of the frame after the behaviour was added.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every frame after animation.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called every fixed physics step, before bodies move.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>Called in the immediate-mode GUI pass.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>Called when another collider starts to overlap a trigger on this object (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called every physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called when a trigger overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when a solid contact starts.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called every physics step while a solid contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Called when a solid contact ends.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a routine that runs across frames; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator steps) => RequireWorld().Routines.Start(this, steps);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => World?.Routines.StopAll(this);
}
