namespace Kelo.Desktop.Rendering;

/// <summary>How a frame's sky is drawn under a software renderer (see <see cref="SkyRenderer"/>).</summary>
public enum SkyDrawing
{
    /// <summary>The view is the one its picture was drawn for: the picture is copied.</summary>
    FromPicture,
    /// <summary>The view has stood still since the last frame: the picture is drawn for it, then copied.</summary>
    PictureAgain,
    /// <summary>
    /// The view moved since the last frame: a picture drawn now would most likely serve this frame alone, so the sky
    /// is drawn once the opaque meshes are, into only the pixels none of them covers.
    /// </summary>
    BehindMeshes,
}

/// <summary>Chooses how a frame's sky is drawn from its view, the last frame's and the picture's.</summary>
public static class SkyChoice
{
    /// <summary>
    /// <paramref name="last"/> is the last frame's view (null before the first), <paramref name="pictured"/> the
    /// view the picture shows (null without one).
    /// </summary>
    public static SkyDrawing Of(SkyView view, SkyView? last, SkyView? pictured)
    {
        if (pictured == view) return SkyDrawing.FromPicture;
        return last == view ? SkyDrawing.PictureAgain : SkyDrawing.BehindMeshes;
    }
}
