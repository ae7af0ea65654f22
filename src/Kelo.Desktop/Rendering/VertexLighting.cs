using System.Numerics;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// When a mesh is lit per vertex rather than per pixel: when its triangles cover only a few pixels each, as a
/// whole figure's body does on the screen. Lighting a corner then looks the same as lighting each pixel, and
/// under a software renderer each of thousands of such triangles would otherwise shade a whole block of pixels
/// and set up three vectors to interpolate rather than one. Close up, the same mesh goes back to per pixel.
/// </summary>
public static class VertexLighting
{
    /// <summary>Typical triangle edges shorter than this many pixels are lit per vertex.</summary>
    public const float MaxEdgePixels = 5f;

    /// <summary>
    /// The side of a square of a mesh's mean triangle area times two (a right triangle's leg), in mesh units;
    /// 0 without triangles. Indices past the positions are left out.
    /// </summary>
    public static float MeanEdge(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        double area = 0;
        int triangles = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            area += 0.5 * Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Length();
            triangles++;
        }
        return triangles == 0 ? 0f : (float)Math.Sqrt(2 * area / triangles);
    }

    /// <summary>
    /// Pixels one world unit covers at a depth in front of the camera (or anywhere, orthographic) on a target
    /// of a height; a depth inside the near plane counts as the near plane.
    /// </summary>
    public static float PixelsPerUnit(DrawList d, float depth, int height)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (d.Orthographic) return height / MathF.Max(d.FieldOfView, 1e-6f);
        float tan = MathF.Tan(d.FieldOfView * 0.5f * MathF.PI / 180f);
        return height / (2f * MathF.Max(depth, MathF.Max(d.Near, 1e-4f)) * MathF.Max(tan, 1e-6f));
    }

    /// <summary>Whether a mesh whose mean edge (world units) shows at a scale of pixels per unit is lit per vertex.</summary>
    public static bool Chooses(float meanEdge, float pixelsPerUnit) => meanEdge > 0f && meanEdge * pixelsPerUnit < MaxEdgePixels;
}
