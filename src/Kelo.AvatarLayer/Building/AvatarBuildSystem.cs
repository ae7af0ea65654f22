using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Building;

/// <summary>
/// Carries out the queued avatar builds of a world at its avatar-builds stage, after the updates and before
/// animation. One per world, registered by the first avatar component that wakes in it. An avatar queued twice
/// in a frame is built once with the union of what was asked. When the world makes bodies in the background
/// (<see cref="Context.AvatarServices.MakeBodiesInBackground"/>) an avatar whose body is not made yet waits here,
/// queued, until it is.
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

    /// <summary>How many avatars of the last run waited for their bodies (see the type's summary).</summary>
    public int WaitingCount { get; private set; }

    internal void Enqueue(Components.AvatarComponent avatar) => _pending.Add(avatar);

    /// <summary>
    /// Carries out an avatar's queued build now instead of at the builds stage, so a caller that spreads work over
    /// frames counts the build in its own share of the frame. Returns whether it built: not when nothing was
    /// queued, nor while the world makes bodies in the background and this body is not made yet (the avatar then
    /// stays queued for the stage, as if this was not called).
    /// </summary>
    public bool BuildNow(Components.AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (!avatar.IsBuildQueued || avatar.IsDestroyed || avatar.SceneObject.IsDestroyed) return false;
        // Its entry in the queue stays and is passed over at the stage, since nothing is queued for it any more.
        return avatar.RunQueuedBuild();
    }

    /// <inheritdoc />
    public void Run(World world)
    {
        // Builds may queue further builds (an event handler asking for another change): those wait for the next frame.
        (_pending, _running) = (_running, _pending);
        WaitingCount = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var avatar = _running[i];
            if (avatar.IsDestroyed || avatar.SceneObject.IsDestroyed) { avatar.ClearQueued(); continue; }
            if (!avatar.IsBuildQueued) continue; // built early (BuildNow), or listed twice
            // One whose body is still being made stays queued and is asked again next frame.
            if (!avatar.RunQueuedBuild())
            {
                _pending.Add(avatar);
                WaitingCount++;
            }
        }
        _running.Clear();
    }
}
