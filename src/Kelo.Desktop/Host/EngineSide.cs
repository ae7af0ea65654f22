using Kelo.App;
using Kelo.Customisation;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Export;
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
    /// Creates the world (polling a source when given) and registers the skies every scene may load; the avatar
    /// options of the run, when given, watch the world for its first avatar; the world's scenes save avatars into
    /// the saves folder of <paramref name="folders"/> and export into its export folder (none: both are off); with
    /// <paramref name="bodiesInBackground"/> avatars wait for bodies made on worker threads, so frames keep coming.
    /// </summary>
    public EngineSide(IInputSource? input, bool gpuSkinning, AvatarOptions? avatar = null, UserFolders? folders = null, bool bodiesInBackground = false)
    {
        World = new World(input);
        var avatars = Kelo.AvatarLayer.Context.AvatarServices.Of(World);
        avatars.MakeBodiesInBackground = bodiesInBackground;
        avatars.StartLoadsFromFrame = bodiesInBackground ? 1 : 0;
        if (folders != null)
        {
            World.Services.Set(new AvatarSaves(folders.Saves));
            World.Services.Set(new ExportFolder(folders.Exports));
            if (folders.Session != null) World.Services.Set(new SessionStore(folders.Session));
        }
        GpuSkinning = gpuSkinning;
        Skinning = new SkinningSystem { SkinVertices = !gpuSkinning };
        SkyLibrary.Register(World.Resources);
        avatar?.AttachTo(World);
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

    /// <summary>
    /// Opens a scene by name; returns null, or why it could not be opened. A scene whose build throws is closed
    /// again (what it had built is dropped), so the app goes on from the scene list rather than ending.
    /// </summary>
    public string? TryOpen(string name)
    {
        if (SceneRegistry.Find(name) is not { } scene) return $"There is no scene called '{name}'.";
        return TryOpen(scene);
    }

    /// <summary>Opens a scene; returns null, or why it could not be opened (see <see cref="TryOpen(string)"/>).</summary>
    public string? TryOpen(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string name = scene.Name;
        try
        {
            Scene = SceneRegistry.Load(World, scene);
            return null;
        }
        catch (Exception e)
        {
            Close();
            var reason = $"The scene '{name}' could not be opened: {e.GetType().Name}: {e.Message}";
            Log.Error(reason);
            return reason;
        }
    }

    /// <summary>Closes the scene (back to the start screen); objects kept across loads stay.</summary>
    public void Close()
    {
        World.LoadScene("start", static _ => { });
        Scene = null;
    }

    /// <summary>Whether avatars of the last frame waited for bodies still being made in the background.</summary>
    public bool AvatarsWaiting => (World.GetSystem<Kelo.AvatarLayer.Building.AvatarBuildSystem>()?.WaitingCount ?? 0) > 0;

    /// <summary>Runs one frame of the engine side.</summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        World.Step(deltaTime, input);
        var camera = World.MainCamera;
        Skinning.View = camera != null ? ViewFrustum.Of(camera, World.Input.ScreenWidth / (float)Math.Max(1, World.Input.ScreenHeight)) : null;
        Skinning.Run(World);
        Draw.Build(World, GpuSkinning);
    }
}
