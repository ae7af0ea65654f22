using Kelo.Engine.Scene;

namespace Kelo.Avatars.Building;

/// <summary>
/// Carries out the queued avatar builds of a world at its avatar-builds stage, after the updates and before
/// animation. One per world, registered by the first avatar component that wakes in it. An avatar queued twice
/// in a frame is built once with the union of what was asked.
/// </summary>
public sealed class AvatarBuildSystem : IWorldSystem
{
    List<Components.AvatarComponent> _pending = new();
    List<Components.AvatarComponent> _running = new();

    /// <summary>The world's system, registering one if there is none yet.</summary>
    public static AvatarBuildSystem For(World world)
    {
        var system = world.GetSystem<AvatarBuildSystem>();
        if (system != null) return system;
        system = new AvatarBuildSystem();
        world.AddSystem(FrameStage.AvatarBuilds, system);
        return system;
    }

    /// <summary>How many avatars wait for a build.</summary>
    public int PendingCount => _pending.Count;

    internal void Enqueue(Components.AvatarComponent avatar) => _pending.Add(avatar);

    /// <inheritdoc />
    public void Run(World world)
    {
        // Builds may queue further builds (an event handler asking for another change): those wait for the next frame.
        (_pending, _running) = (_running, _pending);
        for (int i = 0; i < _running.Count; i++)
        {
            var avatar = _running[i];
            if (avatar.IsDestroyed || avatar.SceneObject.IsDestroyed) { avatar.ClearQueued(); continue; }
            avatar.RunQueuedBuild();
        }
        _running.Clear();
    }
}
