using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// Eyeballs as small spheres looking along +Z: a dark pupil, an iris (white, tinted by "Eyes") with a darker
/// rim, and the white of the eye. The rings sit on the colour edges themselves (each edge twice, one ring a
/// colour), so a coarse eyeball keeps the same sharp pupil and iris as a fine one instead of a grey blend.
/// </summary>
public static class EyeMesh
{
    /// <summary>Half-angle of the pupil seen from the eyeball's centre, in degrees.</summary>
    public const float PupilDegrees = 10f;

    /// <summary>Half-angle of the iris, in degrees: about 10.5 mm across on a 25 mm eyeball.</summary>
    public const float IrisDegrees = 25f;

    static readonly Color32 Pupil = new(16, 16, 20, 0);
    static readonly Color32 Iris = new(255, 255, 255, 255);
    static readonly Color32 IrisRim = new(150, 150, 160, 255);
    static readonly Color32 White = new(236, 232, 226, 0);
    // The back of the eyeball is never seen; a darker white there keeps a gap in the lids from glowing.
    static readonly Color32 Back = new(150, 140, 135, 0);

    /// <summary>Appends one eyeball (an ellipsoid of the given radii; a sphere when they are equal) to the lists, fully weighted to one bone.</summary>
    public static void Append(List<Vector3> pos, List<Vector3> nrm, List<Color32> col, List<int> idx, List<int> bone,
        Vector3 center, Vector3 radii, int boneIndex, int segments)
    {
        // Polar angles from the gaze, each with its colour; a repeated angle is a hard colour edge.
        var rings = new List<(float Degrees, Color32 Color)>
        {
            (0f, Pupil), (PupilDegrees, Pupil),
            (PupilDegrees, Iris), (IrisDegrees * 0.8f, Iris), (IrisDegrees, IrisRim),
            (IrisDegrees, White),
        };
        int back = Math.Max(2, segments / 3);
        for (int i = 1; i <= back; i++)
        {
            float t = (float)i / back;
            rings.Add((IrisDegrees + (180f - IrisDegrees) * t, t < 0.6f ? White : Back));
        }
        int start = pos.Count;
        foreach (var (degrees, color) in rings)
        {
            float theta = degrees * MathF.PI / 180f;
            for (int sgm = 0; sgm <= segments; sgm++)
            {
                float phi = 2 * MathF.PI * sgm / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                pos.Add(center + n * radii);
                nrm.Add(Vector3.Normalize(n / radii));
                // Alpha says how much the "Eyes" colour tints a vertex: only the iris takes it.
                col.Add(color);
                bone.Add(boneIndex);
            }
        }
        int w = segments + 1;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            // Two rings at one angle only change colour: no triangles between them.
            if (rings[r].Degrees == rings[r + 1].Degrees) continue;
            for (int sgm = 0; sgm < segments; sgm++)
            {
                int a = start + r * w + sgm, b = a + 1, c = a + w, d = c + 1;
                // Outward-facing winding: cross(b - a, c - a) points away from the centre.
                idx.Add(a); idx.Add(c); idx.Add(b);
                idx.Add(b); idx.Add(c); idx.Add(d);
            }
        }
    }
}
