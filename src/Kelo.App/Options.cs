using Kelo.Scenes.Studio;

namespace Kelo.App;

/// <summary>What the app was asked to do.</summary>
public enum Verb
{
    /// <summary>Open a scene in the window (or run it headless): the default.</summary>
    Run,
    /// <summary>Print the scene names.</summary>
    Scenes,
    /// <summary>Draw one avatar in the studio and save the picture.</summary>
    Render,
    /// <summary>Check a saved picture for a subject or skin.</summary>
    CheckPicture,
    /// <summary>Write one avatar as a GLB, a VRM or its code, with no window.</summary>
    Export,
}

/// <summary>What the command line asked for: the verb and its options (the run's, the render's or the check's).</summary>
public sealed class Options
{
    /// <summary>What to do.</summary>
    public Verb Verb = Verb.Run;
    /// <summary>Open the scene list first instead of a scene.</summary>
    public bool StartScreen;
    /// <summary>The scene to open; null opens the default scene.</summary>
    public string? Scene;
    /// <summary>A scene script to play: a file path, or "-" for standard input; null plays none.</summary>
    public string? Script;
    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames;
    /// <summary>Save the last frame as a PNG here (the run's --screenshot, the render's --out).</summary>
    public string? Screenshot;
    /// <summary>Window size in pixels.</summary>
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Whether the run keeps the creator's session (reopens as it was left, and keeps how it is left): a run the user
    /// works in. A scripted or timed run (--script, --frames, --bench-frames), a render or a run handed an avatar
    /// neither reads nor writes it, so what it shows never depends on the last session and it never changes it.
    /// </summary>
    public bool KeepsSession => Verb == Verb.Run && Script == null && Frames == null && BenchFrames == null && AvatarCode == null;

    /// <summary>Whether the size was given on the command line (else a window may reopen at the size it last had).</summary>
    public bool SizeGiven;
    /// <summary>Run the frames without a window (engine side only: no pictures).</summary>
    public bool Headless;
    /// <summary>Time this many frames and print the median and 95th percentile.</summary>
    public int? BenchFrames;
    /// <summary>Skin on the graphics card instead of the CPU.</summary>
    public bool GpuSkinning;
    /// <summary>How big panels and text are drawn (1 as designed); null takes the screen's DPI scale.</summary>
    public float? UiScale;
    /// <summary>The picture to check (<see cref="Verb.CheckPicture"/>).</summary>
    public string? CheckPicture;
    /// <summary>What <see cref="CheckPicture"/> looks for.</summary>
    public PictureExpectation Expect = PictureExpectation.Subject;
    /// <summary>An avatar code ("|" separators), or a file holding one, for the scene's first avatar; or null.</summary>
    public string? AvatarCode;
    /// <summary>Write the first avatar's skeleton as JSON here after its first build, or null.</summary>
    public string? DumpSkeleton;
    /// <summary>With <see cref="Verb.Scenes"/>: list only the scenes whose build creates an avatar.</summary>
    public bool WithAvatars;
    /// <summary>Print where the button with this label lies in the scene at the window size, then exit.</summary>
    public string? FindButton;
    /// <summary>How the window smooths edges; auto picks by the renderer.</summary>
    public Antialiasing Antialiasing = Antialiasing.Auto;
    /// <summary>The export's format: glb, vrm or code.</summary>
    public string? ExportFormat;
    /// <summary>The export's file.</summary>
    public string? ExportOut;
    /// <summary>The export's level of detail (0 finest), or null for the finest.</summary>
    public int? ExportLevelOfDetail;
    /// <summary>The export's author (VRM meta), or null for "Kelo".</summary>
    public string? ExportAuthor;
    /// <summary>The exported avatar's name, or null for the avatar's own.</summary>
    public string? ExportName;
    /// <summary>The studio's camera view (<see cref="Verb.Render"/>).</summary>
    public StudioView View = StudioView.Front;
}

/// <summary>What the picture check asks of the middle of a frame.</summary>
public enum PictureExpectation
{
    /// <summary>Something stands out from the sky or floor.</summary>
    Subject,
    /// <summary>Skin-coloured pixels: the avatars are there.</summary>
    Skin,
}
