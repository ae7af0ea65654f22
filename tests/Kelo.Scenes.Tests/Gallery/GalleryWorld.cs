using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Gallery;

namespace Kelo.Scenes.Tests.Gallery;

/// <summary>
/// A picture maker without a window: a "picture" is the avatar's code, so a test can tell which avatar a picture
/// shows. With <see cref="Hold"/> requests wait for <see cref="Finish"/>, as they wait for the drawing in the app.
/// </summary>
public sealed class FakePictureMaker : IAvatarPictureMaker
{
    readonly List<(AvatarComponent Avatar, Action<byte[]?, string?> Done)> _pending = new();
    /// <summary>Whether requests wait for <see cref="Finish"/> instead of being answered at once.</summary>
    public bool Hold;
    /// <summary>Requests answered so far.</summary>
    public int Made { get; private set; }
    /// <summary>Requests waiting.</summary>
    public int Pending => _pending.Count;

    public void Request(AvatarComponent avatar, Action<byte[]?, string?> done)
    {
        _pending.Add((avatar, done));
        if (!Hold) Finish();
    }

    /// <summary>Answers the waiting requests.</summary>
    public void Finish()
    {
        var all = _pending.ToArray();
        _pending.Clear();
        foreach (var (avatar, done) in all)
        {
            Made++;
            done(System.Text.Encoding.UTF8.GetBytes(AvatarCode.Of(avatar)), null);
        }
    }

    public Texture2D? Decode(byte[] png) => new(1, 1, System.Text.Encoding.UTF8.GetString(png));
}

/// <summary>The creator scene over a temporary save folder (and session folder), with or without a picture maker.</summary>
public sealed class GalleryWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "kelo-gallery-" + Guid.NewGuid().ToString("N"));
    public readonly AvatarSaves Saves;
    public readonly FakePictureMaker? Maker;
    public World World { get; private set; } = null!;
    public SceneDriver Driver { get; private set; } = null!;

    public GalleryWorld(bool pictures = true)
    {
        Saves = new AvatarSaves(Path.Combine(Folder, "avatars"));
        Maker = pictures ? new FakePictureMaker() : null;
        Open();
    }

    public string SessionFolder => Path.Combine(Folder, "session");

    /// <summary>Opens the creator in a new world over the same folders (the first call, or a restart after <see cref="CloseWorld"/>).</summary>
    public void Open(bool session = false)
    {
        World = new World();
        World.Services.Set(Saves);
        if (session) World.Services.Set(new SessionStore(SessionFolder));
        if (Maker != null) World.Services.Set<IAvatarPictureMaker>(Maker);
        SceneRegistry.Load(World, "creator");
        Driver = new SceneDriver(World);
        Driver.Input.ScreenWidth = 1280;
        Driver.Input.ScreenHeight = 720;
        Driver.Step();
    }

    /// <summary>Closes the creator as the app does when its window closes.</summary>
    public void CloseWorld() => World.LoadScene("start", static _ => { });

    public SaveGallery Gallery => World.FindFirst<SaveGallery>()!;
    public AvatarComponent Avatar
    {
        get
        {
            var all = new List<AvatarComponent>();
            World.FindAll(all);
            return all.Single(a => a.SceneObject.Name == "Avatar");
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
