namespace Kelo.Engine.Scene;

/// <summary>
/// The steps of one frame, in the order <see cref="World.Step"/> runs them. A system registered at a stage
/// runs after the engine's own work for that stage.
/// </summary>
public enum FrameStage
{
    /// <summary>1. Each fixed physics step: physics-step callbacks, then bodies move, then contacts are raised.</summary>
    PhysicsStep,
    /// <summary>2. Start of behaviours added since the last frame.</summary>
    Start,
    /// <summary>3. Widget input, the update of every behaviour, then the routines across frames.</summary>
    Update,
    /// <summary>4. The avatar layer's pending builds and their events.</summary>
    AvatarBuilds,
    /// <summary>5. Animators pose their skeletons.</summary>
    Animation,
    /// <summary>6. Late update: behaviours that follow animation.</summary>
    LateUpdate,
    /// <summary>7. Widgets draw, then the immediate-mode GUI pass.</summary>
    Gui,
    /// <summary>8. Deferred destruction; the frame ends.</summary>
    EndOfFrame,
}

/// <summary>A piece of a layer above the engine that runs at a fixed stage of every frame.</summary>
public interface IWorldSystem
{
    /// <summary>Runs the system's work for this frame.</summary>
    void Run(World world);
}
