using System.Numerics;
using System.Text;
using System.Text.Json;
using Kelo.Engine.Core;

namespace Kelo.Customisation;

/// <summary>
/// What the creator had when it was last left: the avatar's code, its race, the camera (the orbit's turn, tilt
/// and distance, or the fixed place it was put in) and the window's size. Every part may be missing in a file
/// written by an older or newer app; what is missing keeps the scene's own start.
/// </summary>
public sealed record CreatorSession
{
    /// <summary>The avatar's share code.</summary>
    public string? Code { get; init; }
    /// <summary>The avatar's race name (also in the code; kept for a code that no longer reads).</summary>
    public string? Race { get; init; }
    /// <summary>Whether the orbit camera was in charge; false when a fixed view held the camera.</summary>
    public bool Orbiting { get; init; } = true;
    /// <summary>The orbit's turn about the avatar, degrees.</summary>
    public float OrbitYaw { get; init; }
    /// <summary>The orbit's tilt, degrees.</summary>
    public float OrbitPitch { get; init; }
    /// <summary>The orbit's distance, metres.</summary>
    public float OrbitDistance { get; init; }
    /// <summary>The camera's place and facing when a fixed view held it.</summary>
    public float[]? CameraPosition { get; init; }
    /// <summary>The camera's rotation (x, y, z, w) when a fixed view held it.</summary>
    public float[]? CameraRotation { get; init; }
    /// <summary>The window's size in pixels, or 0 when unknown.</summary>
    public int WindowWidth { get; init; }
    /// <summary>The window's height in pixels, or 0 when unknown.</summary>
    public int WindowHeight { get; init; }

    /// <summary>The camera place as a vector, when stored whole.</summary>
    public Vector3? Position => CameraPosition is { Length: 3 } p && p.All(float.IsFinite) ? new Vector3(p[0], p[1], p[2]) : null;
    /// <summary>The camera rotation as a quaternion, when stored whole and not degenerate.</summary>
    public Quaternion? Rotation => CameraRotation is { Length: 4 } r && r.All(float.IsFinite) && new Quaternion(r[0], r[1], r[2], r[3]).LengthSquared() > 1e-6f
        ? Quaternion.Normalize(new Quaternion(r[0], r[1], r[2], r[3])) : null;
}

/// <summary>
/// The creator's session kept in one small file, "creator.json", in a folder the app chooses (in the user's data)
/// and hands to the world; a world without one keeps nothing. Writes go to a temporary file renamed over the old
/// one, so a crash leaves the last whole session; a file that does not read is skipped with a warning and the
/// creator starts afresh.
/// </summary>
public sealed class SessionStore
{
    /// <summary>The file name of the creator's session.</summary>
    public const string FileName = "creator.json";
    /// <summary>The largest session file read; a real one is well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>A store in <paramref name="folder"/> (made on the first write).</summary>
    public SessionStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder of the session file.</summary>
    public string Folder { get; }

    /// <summary>The full path of the session file.</summary>
    public string PathOfFile => Path.Combine(Folder, FileName);

    /// <summary>The last session written, or null when there is none or it does not read (a warning says why).</summary>
    public CreatorSession? Load()
    {
        var path = PathOfFile;
        try
        {
            if (!File.Exists(path)) return null;
            if (SaveFileSystem.NotARegularFile(path, out long size) is { } kind || size > MaxFileBytes)
            {
                Log.Warning($"The creator's last session ({path}) was skipped: it is {(size > MaxFileBytes ? "too large" : "not a regular file")}.");
                return null;
            }
            return JsonSerializer.Deserialize<CreatorSession>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The creator's last session ({path}) could not be read and was skipped: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the session atomically; returns false (with a warning) when it could not be written.</summary>
    public bool Save(CreatorSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        try
        {
            Directory.CreateDirectory(Folder);
            SaveFileSystem.WriteAtomically(PathOfFile, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(session, Json)), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The creator's session could not be kept in {Folder}: {e.Message}");
            return false;
        }
    }
}
