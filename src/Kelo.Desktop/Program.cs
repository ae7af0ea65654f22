using Kelo.App;

using Kelo.Desktop.Host;
using Kelo.Engine.Core;
using Kelo.Scenes;

var parsed = CommandLine.Read(args);
if (parsed.Options is not { } options)
{
    Console.Out.Write(parsed.Output);
    Console.Error.Write(parsed.Error);
    return parsed.ExitCode;
}

if (options.Verb == Verb.Scenes)
{
    foreach (var s in SceneRegistry.All)
        if (!options.WithAvatars || (s.CheckSkin && SceneProbe.CreatesAvatars(s))) Console.WriteLine(s.Name);
    return 0;
}
if (options.Verb == Verb.CheckPicture)
{
    var path = options.CheckPicture!;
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

var avatar = AvatarOptions.Prepare(options.AvatarCode, options.DumpSkeleton, out var avatarError);
if (avatarError != null)
{
    Console.Error.WriteLine(avatarError);
    return AvatarOptions.FailureExitCode;
}

Log.EchoToStandardError = true;
int exitCode = options.Headless ? HeadlessRunner.Run(options, avatar) : new DesktopApp(options, avatar).Run();
return avatar?.Finish(exitCode) ?? exitCode;
