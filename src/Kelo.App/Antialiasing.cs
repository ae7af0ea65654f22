namespace Kelo.App;

/// <summary>How the window smooths the edges of the 3D scene.</summary>
public enum Antialiasing
{
    /// <summary>Chosen for the machine: FXAA under a software renderer, where multisampling costs milliseconds a frame; 4x multisampling on a graphics card.</summary>
    Auto,
    /// <summary>No smoothing.</summary>
    None,
    /// <summary>One cheap pass over the finished picture that blurs stair-stepped edges (text and panels are drawn after it).</summary>
    Fxaa,
    /// <summary>Two samples a pixel.</summary>
    Msaa2,
    /// <summary>Four samples a pixel.</summary>
    Msaa4,
}

/// <summary>Picks the antialiasing a run uses from what was asked and the OpenGL renderer it got.</summary>
public static class AntialiasingChoice
{
    /// <summary>The words of <c>--aa</c>.</summary>
    public const string Words = "auto, none, fxaa, msaa2 or msaa4";

    /// <summary>Reads a <c>--aa</c> word; anything else throws <see cref="ArgumentException"/> with a line for the user.</summary>
    public static Antialiasing Parse(string value) => value.ToLowerInvariant() switch
    {
        "auto" => Antialiasing.Auto,
        "none" => Antialiasing.None,
        "fxaa" => Antialiasing.Fxaa,
        "msaa2" => Antialiasing.Msaa2,
        "msaa4" => Antialiasing.Msaa4,
        _ => throw new ArgumentException($"--aa takes {Words}, not '{value}'."),
    };

    /// <summary>Whether a GL_RENDERER string names Mesa's software rasterisers, which draw on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The method to use: what was asked, or for <see cref="Antialiasing.Auto"/> FXAA on a software renderer
    /// and 4x multisampling otherwise. Multisampling needs at least that many samples from the driver
    /// (<paramref name="maxSamples"/>); short of them it becomes FXAA, which every renderer can do.
    /// </summary>
    public static Antialiasing Resolve(Antialiasing asked, string? renderer, int maxSamples)
    {
        var method = asked != Antialiasing.Auto ? asked : IsSoftwareRenderer(renderer) ? Antialiasing.Fxaa : Antialiasing.Msaa4;
        if (method is Antialiasing.Msaa2 or Antialiasing.Msaa4 && maxSamples < Samples(method)) return Antialiasing.Fxaa;
        return method;
    }

    /// <summary>Samples a pixel of a multisampled method, 0 for the others.</summary>
    public static int Samples(Antialiasing method) => method switch
    {
        Antialiasing.Msaa2 => 2,
        Antialiasing.Msaa4 => 4,
        _ => 0,
    };
}
