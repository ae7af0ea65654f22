using System.Text;
using Kelo.Avatar;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using SharpGLTF.Schema2;

namespace Kelo.Export;

/// <summary>
/// Writes a built avatar as glTF 2.0 binary, VRM 1.0 or its code. The GLB and VRM are made from an
/// <see cref="AvatarSnapshot"/>, which must be taken while the skeleton shows the built pose: a scene where the
/// avatar moves calls <see cref="WriteAfterNextBuild"/>, which asks for a DNA-only build (cheap, no new meshes)
/// and writes from its event, before animation or jiggle move a bone.
/// </summary>
public static class AvatarExport
{
    /// <summary>
    /// Writes the avatar as it stands to <paramref name="path"/> and returns the full path. Throws
    /// <see cref="ExportException"/> when the avatar is not built or the file cannot be written (nothing is
    /// left at the path then).
    /// </summary>
    public static string Write(AvatarComponent avatar, ExportFormat format, string path, ExportOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        options ??= ExportOptions.Default;
        if (format == ExportFormat.Code) return ExportFile.Write(path, Encoding.UTF8.GetBytes(Code(avatar) + "\n"));
        return Write(Capture(avatar, options), format, path, options);
    }

    /// <summary>Writes a snapshot as GLB or VRM (a code needs the avatar itself) and returns the full path.</summary>
    public static string Write(AvatarSnapshot snapshot, ExportFormat format, string path, ExportOptions? options = null)
    {
        var model = Model(snapshot, format, options);
        return ExportFile.Write(path, stream => model.WriteGLB(stream, Settings));
    }

    /// <summary>The file's bytes for a snapshot, as GLB or VRM.</summary>
    public static byte[] ToBytes(AvatarSnapshot snapshot, ExportFormat format, ExportOptions? options = null) =>
        Model(snapshot, format, options).WriteGLB(Settings).ToArray();

    // The file is checked by the Khronos validator in CI and read back in tests; the writer's own full pass over
    // every accessor would cost more than the rest of the export.
    static WriteSettings Settings => new() { Validation = SharpGLTF.Validation.ValidationMode.Skip };

    static ModelRoot Model(AvatarSnapshot snapshot, ExportFormat format, ExportOptions? options)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        options ??= ExportOptions.Default;
        return format switch
        {
            ExportFormat.Glb => GlbModel.Build(snapshot).Model,
            ExportFormat.Vrm => VrmModel.Build(snapshot, options),
            ExportFormat.Code => throw new ExportException("An avatar code is written from the avatar, not from a snapshot."),
            _ => throw new ExportException($"Unknown export format {(int)format}."),
        };
    }

    /// <summary>Takes the avatar's snapshot at the options' level of detail (the avatar is put back to its own level after).</summary>
    public static AvatarSnapshot Capture(AvatarComponent avatar, ExportOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        options ??= ExportOptions.Default;
        int shown = avatar.LevelOfDetail;
        if (options.LevelOfDetail is { } level)
        {
            if (level < 0) throw new ExportException($"Level of detail {level} does not exist: 0 is the finest.");
            avatar.SetLevelOfDetail(level);
        }
        try { return AvatarSnapshot.Capture(avatar, options.Name); }
        finally { avatar.SetLevelOfDetail(shown); }
    }

    /// <summary>The avatar's code as the app saves it; a DNA value the code cannot hold throws <see cref="ExportException"/>.</summary>
    public static string Code(AvatarComponent avatar)
    {
        try { return AvatarCode.Of(avatar); }
        catch (OverflowException e) { throw new ExportException($"The avatar's code cannot be written: {e.Message}", e); }
    }

    /// <summary>
    /// Asks the avatar for a DNA-only build and writes the file from that build's event, when the skeleton shows
    /// the built pose. <paramref name="done"/> gets the full path, or the reason the export failed (the file is
    /// then not there). Returns at once; the file is written in the world's next avatar-builds stage.
    /// </summary>
    public static void WriteAfterNextBuild(AvatarComponent avatar, ExportFormat format, string path, ExportOptions? options, Action<ExportResult> done)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(done);
        Action<AvatarData>? handler = null;
        handler = _ =>
        {
            avatar.CharacterUpdated.RemoveListener(handler!);
            try { done(new ExportResult(Write(avatar, format, path, options), null)); }
            catch (ExportException e) { done(new ExportResult(null, e.Message)); }
        };
        avatar.CharacterUpdated.AddListener(handler);
        avatar.RequestBuild(BuildFlags.Dna);
    }
}

/// <summary>How an export ended: the full path of the file, or the reason it was not written.</summary>
public sealed record ExportResult(string? Path, string? Error)
{
    /// <summary>Whether the file was written.</summary>
    public bool Succeeded => Error == null;
}
