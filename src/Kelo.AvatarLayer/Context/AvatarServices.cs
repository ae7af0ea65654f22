using Kelo.AvatarLayer.Content;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Context;

/// <summary>
/// The avatar layer's part of one world: the world's asset index, the context that is current in it, and the
/// context its avatars fall back on when neither they nor the scene name one. Kept in the world's services, so
/// two worlds in one process never see each other's assets or contexts.
/// </summary>
public sealed class AvatarServices
{
    readonly Lock _gate = new();
    LibraryContext? _fallback;

    /// <summary>The avatar services of a world, made on first use with an empty index.</summary>
    public static AvatarServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new AvatarServices());
    }

    /// <summary>
    /// The world's asset index. Scenes that add assets at run time add them here; the app's default content
    /// sits under it as its <see cref="AssetIndex.Shared"/> index.
    /// </summary>
    public AssetIndex Index { get; } = new();

    /// <summary>
    /// Whether avatars wait for their generated bodies and garments to be made on worker threads (the window sets
    /// it, so it keeps drawing) instead of making them at their first build on the frame's thread (the default,
    /// so a test or a tool has its avatars built after one step).
    /// </summary>
    public bool MakeBodiesInBackground { get; set; }

    /// <summary>
    /// With <see cref="MakeBodiesInBackground"/>, the first frame (<see cref="Kelo.Engine.Core.FrameTime.FrameCount"/>)
    /// whose builds start the loads; waiting avatars wait without asking before it. A window sets 1: its first
    /// frame then compiles its shaders and lays out its panels before the generator takes the cores, which under
    /// a software GL otherwise stretches that frame by half a second.
    /// </summary>
    public int StartLoadsFromFrame { get; set; }

    /// <summary>The context that started last in this world, or null (see <see cref="AvatarContextBase.CurrentIn"/>).</summary>
    internal AvatarContextBase? Current { get; set; }

    /// <summary>
    /// The context of avatars that have none of their own in a world where no context has started: one over the
    /// world's index, which gets the avatar layer's default content under it when it stands on nothing yet.
    /// </summary>
    internal LibraryContext Fallback
    {
        get
        {
            lock (_gate)
            {
                if (_fallback != null) return _fallback;
                Index.Shared ??= DefaultContent.Shared;
                return _fallback = new LibraryContext(Index);
            }
        }
    }
}
