using System.Numerics;

namespace Kelo.Crowd;

/// <summary>
/// Which cell of a baked figure pictures it as seen now. Only the front, the back and the figure's right side
/// are baked (<see cref="ImpostorBaker.BakedAngles"/>); a figure seen from its left is its right-side picture
/// mirrored, half a motion on (a stride mirrored is the other foot's stride), which halves the cells a walking
/// figure takes for the small asymmetries of hair and clothes it loses.
/// </summary>
public static class ImpostorCells
{
    /// <summary>
    /// The cell for a viewer in <paramref name="towardViewer"/> (the figure's own space; only its horizontal part
    /// counts) at a motion <paramref name="phase"/> (0 to 1, wrapping) of a figure baked in <paramref name="poses"/>
    /// evenly spaced poses: the nearest angle and pose, and whether the cell is drawn mirrored.
    /// </summary>
    public static (int Cell, bool Mirrored) Cell(Vector3 towardViewer, float phase, int poses)
    {
        if (poses < 1) throw new ArgumentOutOfRangeException(nameof(poses), poses, "A figure has at least one pose.");
        int angle = Angle(towardViewer);
        int pose = Pose(phase, poses);
        if (angle < ImpostorBaker.BakedAngles) return (pose * ImpostorBaker.BakedAngles + angle, false);
        return ((pose + poses / 2) % poses * ImpostorBaker.BakedAngles + ImpostorBaker.Angles - angle, true);
    }

    /// <summary>The nearest of the <see cref="ImpostorBaker.Angles"/> view angles (see <see cref="ImpostorBaker.ViewFrame"/>); a viewer straight above sees angle 0.</summary>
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
