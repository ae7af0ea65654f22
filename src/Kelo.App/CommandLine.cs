using System.Globalization;

namespace Kelo.App;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    /// <summary>Print the help and exit.</summary>
    public bool Help;
    /// <summary>Print the registered scene names and exit.</summary>
    public bool ListScenes;
    /// <summary>Open the scene list first instead of a scene.</summary>
    public bool StartScreen;
    /// <summary>The scene to open; null opens the default scene.</summary>
    public string? Scene;
    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames;
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? Screenshot;
    /// <summary>Window size in pixels.</summary>
    public int Width = 1280, Height = 720;
    /// <summary>Run the frames without a window (engine side only: no pictures).</summary>
    public bool Headless;
    /// <summary>Time this many frames and print the median and 95th percentile.</summary>
    public int? BenchFrames;
    /// <summary>Skin on the graphics card instead of the CPU.</summary>
    public bool GpuSkinning;
    /// <summary>Check that a saved picture shows something in its middle besides the sky, then exit.</summary>
    public string? CheckPicture;
    /// <summary>An avatar code ("|" separators) for the scene's first avatar, or null.</summary>
    public string? AvatarCode;
    /// <summary>Write the first avatar's skeleton as JSON here after its first build, or null.</summary>
    public string? DumpSkeleton;
    /// <summary>What <see cref="CheckPicture"/> looks for.</summary>
    public PictureExpectation Expect = PictureExpectation.Subject;
    /// <summary>With <see cref="ListScenes"/>: list only the scenes whose build creates an avatar.</summary>
    public bool WithAvatars;
    /// <summary>How the window smooths edges.</summary>
    public Antialiasing Antialiasing = Antialiasing.Auto;
}

/// <summary>What the picture check asks of the middle of a frame.</summary>
public enum PictureExpectation
{
    /// <summary>Something stands out from the sky or floor.</summary>
    Subject,
    /// <summary>Skin-coloured pixels: the avatars are there.</summary>
    Skin,
}

/// <summary>The small hand-written parser of the desktop's command line.</summary>
public static class CommandLine
{
    /// <summary>The help text of <c>--help</c>.</summary>
    public const string HelpText = """
        Kelo: a 3D character studio.

        Usage: dotnet run --project src/Kelo.Desktop -- [options]

          --help                 show this help
          --list-scenes          print the scene names, one a line
          --scene NAME           open a scene (default: creator)
          --start-screen         open the scene list instead of a scene
          --frames N             run N frames, then exit
          --screenshot FILE      save the last frame as a PNG at FILE (its directory is created);
                                 without --frames, 60 frames are run
          --size WxH             window size (default 1280x720)
          --headless             run the frames without a window (no pictures)
          --bench-frames N       time N frames; print median and 95th percentile of the whole frame
                                 and of the engine side (world step, skinning, draw list)
          --gpu-skinning         skin on the graphics card (default: CPU, faster under software GL)
          --check-picture FILE   check that FILE shows a subject in its middle, not just sky
          --avatar CODE          load an avatar code ("AA*|R:...|") into the scene's first avatar
          --dump-skeleton FILE   write that avatar's race, DNA and bones as JSON after its first build
          --expect skin          with --check-picture: the middle must hold skin-coloured pixels
                                 (for scenes of avatars; the default, subject, only asks for not-sky)
          --with-avatars         with --list-scenes: only the scenes whose build creates an avatar
          --aa METHOD            antialiasing: auto (default: fxaa under a software renderer, msaa4 on a
                                 graphics card), none, fxaa, msaa2 or msaa4

        Keys: Escape back to the scene list (quit from the list), arrows and Enter choose a scene,
              F2 console, F3 frame time, F12 screenshot into the pictures folder.
        """;

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> with a line for the user.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--start-screen": o.StartScreen = true; break;
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--size": (o.Width, o.Height) = Size(Value()); break;
                case "--headless": o.Headless = true; break;
                case "--bench-frames": o.BenchFrames = PositiveInt(a, Value()); break;
                case "--gpu-skinning": o.GpuSkinning = true; break;
                case "--check-picture": o.CheckPicture = Value(); break;
                case "--avatar": o.AvatarCode = Value(); break;
                case "--dump-skeleton": o.DumpSkeleton = Value(); break;
                case "--expect": o.Expect = Expectation(Value()); break;
                case "--with-avatars": o.WithAvatars = true; break;
                case "--aa": o.Antialiasing = AntialiasingChoice.Parse(Value()); break;
                default: throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
        }
        if (o.StartScreen && (o.Scene != null || o.Headless)) throw new ArgumentException("--start-screen opens the scene list in the window; leave out --scene and --headless.");
        if (o.WithAvatars && !o.ListScenes) throw new ArgumentException("--with-avatars narrows --list-scenes; give both.");
        if (o.Expect != PictureExpectation.Subject && o.CheckPicture == null) throw new ArgumentException("--expect says what --check-picture looks for; give both.");
        if (o.Headless && o.Screenshot != null) throw new ArgumentException("--headless draws no pictures, so it cannot take --screenshot.");
        // A picture is of the last frame, so a run that asks for one needs an end.
        if (o.Screenshot != null && o.Frames == null && o.BenchFrames == null) o.Frames = DefaultScreenshotFrames;
        return o;
    }

    /// <summary>Frames run when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 60;

    static PictureExpectation Expectation(string value) => value.ToLowerInvariant() switch
    {
        "skin" => PictureExpectation.Skin,
        "subject" => PictureExpectation.Subject,
        _ => throw new ArgumentException($"--expect takes skin or subject, not '{value}'."),
    };

    static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new ArgumentException($"{option} needs a whole number above 0, not '{value}'.");

    static (int, int) Size(string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT, for example 1280x720, not '{value}'.");
    }
}
