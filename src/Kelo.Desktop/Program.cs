using Kelo.App;

using Kelo.Desktop.Host;
using Kelo.Engine.Core;
using Kelo.Scenes;

// A hidden first word until the command line has its verbs: the export needs no window.
if (args.Length > 0 && args[0] == "export") return ExportCommand.Main(args[1..], Console.Out, Console.Error);

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 64;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.HelpText);
    return 0;
}
if (options.ListScenes)
{
    foreach (var s in SceneRegistry.All)
        if (!options.WithAvatars || (s.CheckSkin && SceneProbe.CreatesAvatars(s))) Console.WriteLine(s.Name);
    return 0;
}
if (options.CheckPicture != null)
{
    try
    {
        if (options.Expect == PictureExpectation.Skin)
        {
            double skin = PictureCheck.SkinShare(options.CheckPicture);
            bool found = skin >= PictureCheck.RequiredSkinShare;
            Console.WriteLine($"{(found ? "skin found" : "no skin")}: {skin:P1} of the middle of {options.CheckPicture} is skin-coloured (needs {PictureCheck.RequiredSkinShare:P0})");
            return found ? 0 : 1;
        }
        double share = PictureCheck.SubjectShare(options.CheckPicture);
        bool ok = share >= PictureCheck.RequiredShare;
        Console.WriteLine($"{(ok ? "subject found" : "blank sky")}: {share:P1} of the middle of {options.CheckPicture} stands out (needs {PictureCheck.RequiredShare:P0})");
        return ok ? 0 : 1;
    }
    catch (Exception ex) when (ex is IOException or InvalidDataException)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
}
if (options.Scene != null && SceneRegistry.Find(options.Scene) == null)
{
    Console.Error.WriteLine($"There is no scene called '{options.Scene}'. Try --list-scenes.");
    return 64;
}

AvatarOptions.Active = AvatarOptions.Prepare(options.AvatarCode, options.DumpSkeleton, out var avatarError);
if (avatarError != null)
{
    Console.Error.WriteLine(avatarError);
    return AvatarOptions.FailureExitCode;
}

Log.EchoToStandardError = true;
int exitCode = options.Headless ? HeadlessRunner.Run(options) : new DesktopApp(options).Run();
return AvatarOptions.Active?.Finish(exitCode) ?? exitCode;
