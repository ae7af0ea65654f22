using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Context;
using Kelo.Engine.Scene;

namespace Kelo.Export;

/// <summary>
/// An export with no window: an avatar code is loaded into a world of its own, the world
/// is stepped until the avatar's first build, and the file is written from that build, in the built pose.
/// </summary>
public static class HeadlessExport
{
    /// <summary>Frames to wait for the first build before giving up (it comes in the first one).</summary>
    public const int MaxFrames = 10;

    /// <summary>
    /// Writes the avatar of <paramref name="code"/> (the app reads files that hold one) and returns the full path
    /// written. Bad codes, unknown races and unwritable paths throw
    /// <see cref="ExportException"/> with a reason for the user; nothing is written then.
    /// </summary>
    public static string Run(string code, ExportFormat format, string outPath, ExportOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outPath);
        options ??= ExportOptions.Default;
        return AtFirstBuild(code, options, avatar => AvatarExport.Write(avatar, format, outPath, options with { LevelOfDetail = null }));
    }

    /// <summary>
    /// Loads the avatar of <paramref name="code"/> into a world of its own at the options' level of detail,
    /// steps the world to its first build and returns what <paramref name="atBuild"/> makes of the avatar there,
    /// while the skeleton shows the built pose. Problems with the code throw <see cref="ExportException"/>.
    /// </summary>
    public static T AtFirstBuild<T>(string code, ExportOptions options, Func<AvatarComponent, T> atBuild)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(atBuild);
        code = code.Trim();
        const string name = "Avatar";
        AvatarDefinition definition;
        try { definition = AvatarCode.Parse(code); }
        catch (CompressedTextException e) { throw new ExportException($"--avatar: {e.Message}", e); }

        var world = new World(sceneName: "Export");
        KeloContent.EnsureRegistered(world);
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

}
