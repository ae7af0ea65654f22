using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Gallery;

/// <summary>
/// Makes the missing and stale pictures of saves one after another, between frames, so the creator answers while
/// they are made: each save's code is put on a stand-in avatar kept out of the camera's sight, and once it is built
/// the picture maker draws it and the picture is written beside the save. A save that does not load is skipped
/// with a warning. <see cref="Done"/> of <see cref="Total"/> shows the progress.
/// </summary>
public sealed class GalleryPictures : Behaviour
{
    /// <summary>Where the stand-in avatar stands: far to the side, out of the creator camera's view.</summary>
    public static readonly System.Numerics.Vector3 StandPosition = new(400f, 0f, 0f);

    /// <summary>The saves the pictures are of.</summary>
    public AvatarSaves? Saves;
    /// <summary>The picture maker, or null in a run with no window (then nothing is made).</summary>
    public IAvatarPictureMaker? Maker;
    /// <summary>The race the stand-in avatar starts with.</summary>
    public string StandRace = CharacterCreator.MaleRace;

    readonly Queue<string> _waiting = new();
    readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    AvatarComponent? _stand;
    string? _current;
    bool _built, _asked;

    /// <summary>Raised on the frame loop with the name of a save whose picture was just written.</summary>
    public event Action<string>? PictureMade;

    /// <summary>Pictures made (or given up) since the queue was last empty.</summary>
    public int Done { get; private set; }
    /// <summary>Pictures asked for since the queue was last empty.</summary>
    public int Total { get; private set; }
    /// <summary>Whether pictures are being made.</summary>
    public bool Busy => _current != null || _waiting.Count > 0;

    /// <summary>Queues the saves that have no picture or an older one than the save; returns how many were queued.</summary>
    public int QueueMissing(IEnumerable<SavedAvatar> saves)
    {
        if (Saves == null || Maker == null) return 0;
        int added = 0;
        foreach (var save in saves)
        {
            if (save.Unreadable != null || _queued.Contains(save.Name)) continue;
            bool needs;
            try { needs = Saves.NeedsPicture(save.Name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { continue; }
            if (!needs) continue;
            if (!Busy) Done = Total = 0;
            _waiting.Enqueue(save.Name);
            _queued.Add(save.Name);
            Total++;
            added++;
        }
        return added;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Saves == null || Maker == null) return;
        if (_current == null)
        {
            if (_waiting.Count == 0)
            {
                if (_stand != null && _stand.SceneObject.ActiveSelf) _stand.SceneObject.SetActive(false);
                return;
            }
            Begin(_waiting.Dequeue());
            return;
        }
        // Asked once the stand's build is done; the maker takes the picture after this frame is stepped.
        if (!_asked && _built && _stand!.IsCreated && !_stand.IsBuildQueued) Ask(_current);
    }

    // Apart from the frame step, so the closure is made only when a picture is asked for.
    void Ask(string name)
    {
        _asked = true;
        Maker!.Request(_stand!, (png, why) => Finish(name, png, why));
    }

    void Begin(string name)
    {
        _current = name;
        _built = _asked = false;
        string code;
        try { code = Saves!.Load(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Skip(name, e.Message);
            return;
        }
        var stand = Stand();
        if (!AvatarCode.TryLoad(stand, code, out var error)) Skip(name, error);
    }

    void Finish(string name, byte[]? png, string? why)
    {
        if (name != _current) return;
        if (png == null) { Skip(name, why ?? "the picture could not be drawn"); return; }
        try
        {
            if (Saves!.SavePicture(name, png)) PictureMade?.Invoke(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The picture of \"{name}\" could not be written: {e.Message}");
        }
        Next(name);
    }

    void Skip(string name, string reason)
    {
        Log.Warning($"No picture was made of \"{name}\": {reason}");
        Next(name);
    }

    void Next(string name)
    {
        _queued.Remove(name);
        _current = null;
        Done++;
    }

    AvatarComponent Stand()
    {
        if (_stand == null)
        {
            var o = World!.CreateObject("Picture Stand");
            o.Transform.Position = StandPosition;
            _stand = o.AddComponent<AvatarComponent>();
            _stand.RacePreset = StandRace;
            _stand.CharacterUpdated.AddListener(_ => _built = true);
        }
        if (!_stand.SceneObject.ActiveSelf) _stand.SceneObject.SetActive(true);
        return _stand;
    }
}
