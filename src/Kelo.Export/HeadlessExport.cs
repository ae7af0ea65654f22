using Kelo.Avatar;
using Kelo.Avatars.Components;
using Kelo.Context;
using Kelo.Engine.Scene;

namespace Kelo.Export;

/// <summary>
/// An export with no window: an avatar code (or a file holding one) is loaded into a world of its own, the world
/// is stepped until the avatar's first build, and the file is written from that build, in the built pose.
/// </summary>
public static class HeadlessExport
{
    /// <summary>Frames to wait for the first build before giving up (it comes in the first one).</summary>
    public const int MaxFrames = 10;

    /// <summary>
    /// Writes the avatar of <paramref name="codeOrFile"/> (a code, or the path of a file with one, such as a
    /// saved avatar) and returns the full path written. Bad codes, unknown races and unwritable paths throw
    /// <see cref="ExportException"/> with a reason for the user; nothing is written then.
    /// </summary>
    public static string Run(string codeOrFile, ExportFormat format, string outPath, ExportOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outPath);
        options ??= ExportOptions.Default;
        return AtFirstBuild(codeOrFile, options, avatar => AvatarExport.Write(avatar, format, outPath, options with { LevelOfDetail = null }));
    }

    /// <summary>
    /// Loads the avatar of <paramref name="codeOrFile"/> into a world of its own at the options' level of detail,
    /// steps the world to its first build and returns what <paramref name="atBuild"/> makes of the avatar there,
    /// while the skeleton shows the built pose. Problems with the code throw <see cref="ExportException"/>.
    /// </summary>
    public static T AtFirstBuild<T>(string codeOrFile, ExportOptions options, Func<AvatarComponent, T> atBuild)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(codeOrFile);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(atBuild);
        var (code, name) = ReadCode(codeOrFile);
        AvatarDefinition definition;
        try { definition = AvatarCode.Parse(code); }
        catch (CompressedTextException e) { throw new ExportException($"--avatar: {e.Message}", e); }

        KeloContent.EnsureRegistered();
        var world = new World(sceneName: "Export");
        var context = world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();
        var avatar = world.CreateObject(string.IsNullOrWhiteSpace(options.Name) ? name : options.Name.Trim()).AddComponent<AvatarComponent>();
        // The avatar looks things up in this world's context from the start, whichever context is current.
        avatar.Context = context;
        if (options.LevelOfDetail is { } level)
        {
            if (level < 0) throw new ExportException($"Level of detail {level} does not exist: 0 is the finest.");
            avatar.SetLevelOfDetail(level);
        }
        try { avatar.LoadAvatarDefinition(definition); }
        catch (FormatException e) { throw new ExportException($"--avatar: {e.Message}", e); }

        bool done = false;
        T result = default!;
        Exception? failure = null;
        avatar.CharacterCreated.AddListener(_ =>
        {
            try { result = atBuild(avatar); }
            catch (Exception e) { failure = e; }
            done = true;
        });
        for (int i = 0; i < MaxFrames && !done; i++) world.Step(1f / 60f);
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        if (!done) throw new ExportException($"The avatar of race \"{definition.RaceName}\" was not built in {MaxFrames} frames; nothing was written.");
        return result;
    }

    // A path to an existing file is read; anything else is taken as the code itself. The avatar is named after
    // the file, else "Avatar".
    static (string Code, string Name) ReadCode(string codeOrFile)
    {
        var text = codeOrFile.Trim();
        if (text.StartsWith("AA*", StringComparison.Ordinal) || text.StartsWith('{')) return (text, "Avatar");
        if (!File.Exists(text)) throw new ExportException($"--avatar: \"{text}\" is neither an avatar code nor a file.");
        try { return (File.ReadAllText(text), Path.GetFileNameWithoutExtension(text)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ExportException($"--avatar: cannot read {text}: {e.Message}", e);
        }
    }
}
