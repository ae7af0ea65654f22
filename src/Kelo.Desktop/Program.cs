using Kelo.Desktop;
using Kelo.Desktop.Host;
using Kelo.Engine.Core;
using Kelo.Scenes;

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
    foreach (var s in SceneRegistry.All) Console.WriteLine(s.Name);
    return 0;
}
if (options.CheckPicture != null)
{
    try
    {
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

Log.EchoToStandardError = true;
return options.Headless ? HeadlessRunner.Run(options) : new DesktopApp(options).Run();
