using Kelo.Export;

namespace Kelo.App;

/// <summary>
/// The <c>export</c> verb: <c>export --avatar CODE|FILE --format glb|vrm|code --out FILE [--lod 0|1|2]
/// [--author NAME] [--name NAME]</c>, with no window. <see cref="Run"/> is the verb's body; <see cref="Main"/>
/// reads the options itself for the desktop's <c>export</c> first argument.
/// </summary>
public static class ExportCommand
{
    /// <summary>Exit code of bad options (as the rest of the command line).</summary>
    public const int UsageExitCode = 64;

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
        try
        {
            var path = HeadlessExport.Run(avatar, parsed, outPath, new ExportOptions { LevelOfDetail = lod, Author = author, Name = name });
            output.WriteLine(path);
            return 0;
        }
        catch (ExportException e)
        {
            error.WriteLine(e.Message);
            return FailureExitCode;
        }
    }

    /// <summary>Reads the verb's options from <paramref name="args"/> (the words after "export") and runs it.</summary>
    public static int Main(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? avatar = null, format = null, outPath = null, author = null, name = null;
        int? lod = null;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (i + 1 >= args.Count)
            {
                error.WriteLine($"{option} needs a value. Usage: export --avatar CODE|FILE --format glb|vrm|code --out FILE [--lod 0|1|2]");
                return UsageExitCode;
            }
            string value = args[++i];
            switch (option)
            {
                case "--avatar": avatar = value; break;
                case "--format": format = value; break;
                case "--out": outPath = value; break;
                case "--author": author = value; break;
                case "--name": name = value; break;
                case "--lod" when int.TryParse(value, out var l) && l is >= 0 and <= 2: lod = l; break;
                case "--lod":
                    error.WriteLine($"--lod: \"{value}\" is not 0, 1 or 2.");
                    return UsageExitCode;
                default:
                    error.WriteLine($"Unknown export option '{option}'.");
                    return UsageExitCode;
            }
        }
        if (avatar == null || format == null || outPath == null)
        {
            error.WriteLine("export needs --avatar, --format and --out.");
            return UsageExitCode;
        }
        return Run(avatar, format, outPath, lod, author, name, output, error);
    }
}
