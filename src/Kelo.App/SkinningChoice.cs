namespace Kelo.App;

/// <summary>Where a run skins its figures, from what was asked and the OpenGL renderer it got.</summary>
public static class SkinningChoice
{
    /// <summary>The line the log gets when GPU skinning was asked for but the figures are skinned on the CPU.</summary>
    public const string SoftwareNote = "GPU skinning: software renderer, skinning on the CPU";

    /// <summary>
    /// Whether the vertex shader skins: only when asked and the renderer is a graphics card. A software renderer
    /// runs the vertex shader on one thread per draw, where CPU skinning spreads the same work over every core,
    /// so skinning "on the GPU" there is only a slower way of skinning on the CPU.
    /// </summary>
    public static bool OnGpu(bool asked, string? renderer, bool forced = false) =>
        forced || (asked && !AntialiasingChoice.IsSoftwareRenderer(renderer));
}
