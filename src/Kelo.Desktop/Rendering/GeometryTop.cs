using System.Numerics;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The highest screen row a box of the scene can reach: the box cut at the camera's near plane and seen
/// through the camera. Above the highest row of every box drawn the picture is the background alone, which
/// FXAA would copy unchanged, so the filter can leave those rows out. Pure arithmetic; no graphics calls.
/// </summary>
public static class GeometryTop
{
    /// <summary>
    /// The row (from the top of a target of a height, may be fractional or off the target) of the box's highest
    /// visible point; the height itself when no part of the box is in front of the camera. The corners are in
    /// raylib's frame, like the camera of <paramref name="d"/>, in the order of the bits x, y, z of their index.
    /// </summary>
    public static float Row(DrawList d, ReadOnlySpan<Vector3> corners, int height)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (corners.Length != 8) throw new ArgumentException("A box has eight corners.", nameof(corners));
        var forward = Vector3.Normalize(d.CameraTarget - d.CameraPosition);
        var up = d.CameraUp - forward * Vector3.Dot(d.CameraUp, forward);
        up = up.LengthSquared() > 0 ? Vector3.Normalize(up) : new Vector3(0f, 1f, 0f);
        float top = float.MaxValue;
        if (d.Orthographic)
        {
            float half = MathF.Max(d.FieldOfView * 0.5f, 1e-6f);
            foreach (var c in corners) top = MathF.Min(top, ToRow(Vector3.Dot(c - d.CameraPosition, up) / half, height));
            return top;
        }
        float tan = MathF.Max(MathF.Tan(d.FieldOfView * 0.5f * MathF.PI / 180f), 1e-6f);
        float near = MathF.Max(d.Near, 1e-4f);
        Span<float> depth = stackalloc float[8];
        Span<float> rise = stackalloc float[8];
        for (int i = 0; i < 8; i++)
        {
            var rel = corners[i] - d.CameraPosition;
            depth[i] = Vector3.Dot(rel, forward);
            rise[i] = Vector3.Dot(rel, up);
            if (depth[i] >= near) top = MathF.Min(top, ToRow(rise[i] / (depth[i] * tan), height));
        }
        // Where an edge crosses the near plane, the cut box has a corner of its own.
        for (int a = 0; a < 8; a++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int b = a | bit;
                if (b == a || (depth[a] >= near) == (depth[b] >= near)) continue;
                float t = (near - depth[a]) / (depth[b] - depth[a]);
                top = MathF.Min(top, ToRow((rise[a] + (rise[b] - rise[a]) * t) / (near * tan), height));
            }
        return top == float.MaxValue ? height : top;
    }

    /// <summary>
    /// Whole rows of a target of a height that lie above a top row (as <see cref="Row"/> gives, or far off the
    /// target when a box reaching off the top is not known): none for a top at or above the target's top edge.
    /// A row of margin, as the filter reads one pixel round each, and another as rounding may lose part of one.
    /// </summary>
    public static int RowsAbove(float top, int height)
    {
        // Compared as a float first: a top far off the target does not fit an int, and its conversion would
        // saturate and then wrap round to the whole target when the margin is taken off.
        float rows = MathF.Floor(top) - 2f;
        return rows > 0f ? (int)MathF.Min(rows, height) : 0;
    }

    // A height in normalised device units (+1 the top edge) as a row from the top.
    static float ToRow(float ndcY, int height) => (0.5f - 0.5f * ndcY) * height;
}
