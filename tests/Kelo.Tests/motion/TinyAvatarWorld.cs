using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

/// <summary>A world with its own layer table and asset index holding one tiny race "Tiny" (three bones, one triangle).</summary>
sealed class TinyAvatarWorld
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;

    public TinyAvatarWorld()
    {
        Index.AddAsset(AssetKind.Race, "Tiny", "", TinyAvatars.Race("Tiny", "Tiny Skeleton", "Tiny Body", TinyAvatars.Skin));
        Context = TinyAvatars.DetachedContext(Index);
    }

    /// <summary>An avatar of the tiny race, built by one step unless told otherwise.</summary>
    public AvatarComponent Avatar(bool step = true) => TinyAvatars.Spawn(World, Context, "Tiny", step);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }
}
