using System.Numerics;

namespace Kelo.Crowd;

/// <summary>Which cell of a baked figure pictures it as seen now.</summary>
public static class ImpostorCells
{
    /// <summary>
    /// The cell for a viewer in <paramref name="towardViewer"/> (the figure's own space; only its horizontal part
    /// counts) at a motion <paramref name="phase"/> (0 to 1, wrapping) of a figure baked in <paramref name="poses"/>
    /// evenly spaced poses: the nearest baked angle and the nearest baked pose.
    /// </summary>
    public static int Cell(Vector3 towardViewer, float phase, int poses)
    {
        if (poses < 1) throw new ArgumentOutOfRangeException(nameof(poses), poses, "A figure has at least one pose.");
        return Pose(phase, poses) * ImpostorBaker.Angles + Angle(towardViewer);
    }

    /// <summary>The nearest baked view angle (see <see cref="ImpostorBaker.ViewFrame"/>); a viewer straight above sees angle 0.</summary>
    public static int Angle(Vector3 towardViewer)
    {
        if (towardViewer.X * towardViewer.X + towardViewer.Z * towardViewer.Z < 1e-12f) return 0;
        float turns = MathF.Atan2(towardViewer.X, towardViewer.Z) / MathF.Tau * ImpostorBaker.Angles;
        int a = (int)MathF.Round(turns) % ImpostorBaker.Angles;
        return a < 0 ? a + ImpostorBaker.Angles : a;
    }

    /// <summary>The nearest of <paramref name="poses"/> poses baked at phases 0, 1/poses, 2/poses, ...</summary>
    public static int Pose(float phase, int poses)
    {
        if (poses <= 1 || !float.IsFinite(phase)) return 0;
        int p = (int)MathF.Floor(phase * poses + 0.5f) % poses;
        return p < 0 ? p + poses : p;
    }
}
