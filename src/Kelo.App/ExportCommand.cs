using Kelo.Export;

namespace Kelo.App;

/// <summary>
/// The <c>export</c> verb: <c>export --avatar CODE|FILE --format glb|vrm|code --out FILE [--lod 0|1|2]
/// [--author NAME] [--name NAME]</c>, with no window: the verb's body, once the command line is read.
/// </summary>
public static class ExportCommand
{
    /// <summary>Exit code of bad options (as the rest of the command line).</summary>
    public const int UsageExitCode = CommandLine.UsageExitCode;

    /// <summary>Exit code of an export that could not be made: a bad code, an unknown race, an unwritable file.</summary>
    public const int FailureExitCode = 65;

    /// <summary>Writes the export and prints its path; a failure prints the reason on <paramref name="error"/>.</summary>
    public static int Run(string avatar, string format, string outPath, int? lod, string? author, string? name, TextWriter output, TextWriter error)
    {
        ExportFormat parsed;
        try { parsed = ExportFormats.Parse(format); }
        catch (ExportException e)
        {
            error.WriteLine($"--format: {e.Message}");
            return UsageExitCode;
        }
        if (AvatarCodeArgument.Resolve(avatar, out var unreadable) is not { } code)
        {
            error.WriteLine(unreadable);
            return FailureExitCode;
        }
        // A code read from a file (a save) is named after the file unless the user names it.
        if (name == null && File.Exists(avatar)) name = Path.GetFileNameWithoutExtension(avatar);
        try
        {
            var path = HeadlessExport.Run(code, parsed, outPath, new ExportOptions { LevelOfDetail = lod, Author = author, Name = name });
            output.WriteLine(path);
            return 0;
        }
        catch (ExportException e)
        {
            error.WriteLine(e.Message);
            return FailureExitCode;
        }
    }
}
