using Kelo.App;
using Kelo.Customisation;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes;
using Kelo.Scenes.Shared;

namespace Kelo.Desktop.Host;

/// <summary>
/// The part of a frame that makes no graphics call: the world's step, skinning and gathering the draw list.
/// The window and the headless runner share it, so timing it headless times the same work.
/// </summary>
public sealed class EngineSide
{
    /// <summary>
    /// Creates the world (polling a source when given) and registers the skies every scene may load; with
    /// <paramref name="bodiesInBackground"/> avatars wait for bodies made on worker threads, so frames keep coming; the world's
    /// scenes save avatars into <paramref name="saves"/> (none: saving is off).
    /// </summary>
    public EngineSide(IInputSource? input, bool gpuSkinning, AvatarSaves? saves = null, bool bodiesInBackground = false)
    {
        World = new World(input);
        var avatars = Kelo.Avatars.Context.AvatarServices.Of(World);
        avatars.MakeBodiesInBackground = bodiesInBackground;
        avatars.StartLoadsFromFrame = bodiesInBackground ? 1 : 0;
        if (saves != null) World.Services.Set(saves);
        GpuSkinning = gpuSkinning;
        Skinning = new SkinningSystem { SkinVertices = !gpuSkinning };
        SkyLibrary.Register(World.Resources);
        AvatarOptions.Active?.AttachTo(World);
    }

    /// <summary>The one world of the app.</summary>
    public World World { get; }
    /// <summary>Whether meshes are skinned by the vertex shader.</summary>
    public bool GpuSkinning { get; }
    /// <summary>The per-frame skinning.</summary>
    public SkinningSystem Skinning { get; }
    /// <summary>The frame's draw list.</summary>
    public DrawList Draw { get; } = new();
    /// <summary>The open scene, or null on the start screen.</summary>
    public SceneDefinition? Scene { get; private set; }

    /// <summary>Opens a scene by name (unknown names throw <see cref="ArgumentException"/>).</summary>
    public void Open(string name) => Scene = SceneRegistry.Load(World, name);

    /// <summary>Closes the scene (back to the start screen); objects kept across loads stay.</summary>
    public void Close()
    {
        World.LoadScene("start", static _ => { });
        Scene = null;
    }

    /// <summary>Whether avatars of the last frame waited for bodies still being made in the background.</summary>
    public bool AvatarsWaiting => (World.GetSystem<Kelo.Avatars.Building.AvatarBuildSystem>()?.WaitingCount ?? 0) > 0;

    /// <summary>Runs one frame of the engine side.</summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        World.Step(deltaTime, input);
        Skinning.Run(World);
        Draw.Build(World, GpuSkinning);
    }
}
