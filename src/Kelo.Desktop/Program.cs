/*
 * Turns the command line into one job and an exit code. The one-shot jobs (export, scene list,
 * picture check, button lookup) come first and return before any script or avatar is prepared.
 * What remains is a scene run, headless or in a window, which receives the avatar, folders and
 * script made here.
 */
using Kelo.App;
using Kelo.App.Scripting;
using Kelo.AvatarLayer.Bodies;
using Kelo.Desktop.Host;
using Kelo.Engine.Core;
using Kelo.Scenes;

var parsed = CommandLine.Read(args);
// Without options the parser has already decided the outcome, so its texts and exit code are
// passed on unchanged.
if (parsed.Options is not { } options)
{
    Console.Out.Write(parsed.Output);
    Console.Error.Write(parsed.Error);
    return parsed.ExitCode;
}

// The only place the user's folders are worked out; everything below is handed them.
var folders = UserFolders.FromEnvironment();
BodyLibrary.CacheDirectory = folders.BodyCache;
if (options.Verb == Verb.Export)
    return ExportCommand.Run(options.AvatarCode!, options.ExportFormat!, options.ExportOut!, options.ExportLevelOfDetail, options.ExportAuthor, options.ExportName, Console.Out, Console.Error);
if (options.Verb == Verb.Scenes)
{
    // CheckSkin is tested first, so the probe runs only for scenes that have it set.
    foreach (var s in SceneRegistry.All)
        if (!options.WithAvatars || (s.CheckSkin && SceneProbe.CreatesAvatars(s))) Console.WriteLine(s.Name);
    return 0;
}
if (options.Verb == Verb.CheckPicture)
{
    var path = options.CheckPicture!;
    // Exit code 1 covers both a failed check and an unreadable picture; the first reports on
    // standard output, the second on standard error.
    try
    {
        if (options.Expect == PictureExpectation.Skin)
        {
            double skin = PictureCheck.SkinShare(path);
            bool found = skin >= PictureCheck.RequiredSkinShare;
            Console.WriteLine($"{(found ? "skin found" : "no skin")}: {skin:P1} of the middle of {path} is skin-coloured (needs {PictureCheck.RequiredSkinShare:P0})");
            return found ? 0 : 1;
        }
        double share = PictureCheck.SubjectShare(path);
        bool ok = share >= PictureCheck.RequiredShare;
        Console.WriteLine($"{(ok ? "subject found" : "blank sky")}: {share:P1} of the middle of {path} stands out (needs {PictureCheck.RequiredShare:P0})");
        return ok ? 0 : 1;
    }
    catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
}

if (options.FindButton != null)
{
    var scene = SceneRegistry.Find(options.Scene ?? SceneRegistry.DefaultSceneName)!;
    if (SceneProbe.ButtonCentre(scene, options.FindButton, options.Width, options.Height) is not { } at)
    {
        Console.Error.WriteLine($"The scene '{scene.Name}' shows no button '{options.FindButton}' at {options.Width}x{options.Height}.");
        return 1;
    }
    // Whole pixels in invariant format, x then y: a centre at 412.6, 87.2 prints "413 87".
    Console.WriteLine(FormattableString.Invariant($"{(int)MathF.Round(at.X)} {(int)MathF.Round(at.Y)}"));
    return 0;
}

// Loaded before the avatar is prepared, so a bad script ends the run early with its message.
SceneScript? script = null;
if (options.Script != null)
{
    try { script = SceneScript.Load(options.Script, Console.In); }
    catch (Exception ex) when (ex is ScriptException or IOException)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
}

var avatar = AvatarOptions.Prepare(options.AvatarCode, options.DumpSkeleton, out var avatarError);
if (avatarError != null)
{
    Console.Error.WriteLine(avatarError);
    return AvatarOptions.FailureExitCode;
}

Log.EchoToStandardError = true;
// A null Session folder is how the runners learn that this run keeps no session.
if (!options.KeepsSession) folders = folders with { Session = null };
int exitCode = options.Headless ? HeadlessRunner.Run(options, avatar, folders, script) : new DesktopApp(options, avatar, folders, script).Run();
// Finish receives the run's exit code and its result replaces it; without an avatar the code
// passes through.
return avatar?.Finish(exitCode) ?? exitCode;
