using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>Eyeballs as small spheres looking along +Z, with an iris (white, tinted by "Eyes") and a dark pupil.</summary>
public static class EyeMesh
{
    /// <summary>Appends one eyeball to the lists, fully weighted to one bone.</summary>
    public static void Append(List<Vector3> pos, List<Vector3> nrm, List<Color32> col, List<int> idx, List<int> bone,
        Vector3 center, float radius, int boneIndex, int segments)
    {
        int rings = Math.Max(3, segments * 2 / 3);
        int start = pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            // Polar angle measured from +Z, the gaze direction.
            float theta = MathF.PI * r / rings;
            for (int sgm = 0; sgm <= segments; sgm++)
            {
                float phi = 2 * MathF.PI * sgm / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                pos.Add(center + n * radius);
                nrm.Add(n);
                float deg = theta * 180f / MathF.PI;
                // Alpha says how much the "Eyes" colour tints a vertex: only the iris takes it; the pupil stays dark
                // and the white of the eye stays white.
                col.Add(deg < 11f ? new Color32(20, 20, 24, 0) : deg < 30f ? new Color32(255, 255, 255, 255) : new Color32(238, 236, 232, 0));
                bone.Add(boneIndex);
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int sgm = 0; sgm < segments; sgm++)
            {
                int a = start + r * w + sgm, b = a + 1, c = a + w, d = c + 1;
                // Outward-facing winding: cross(b - a, c - a) points away from the centre.
                idx.Add(a); idx.Add(c); idx.Add(b);
                idx.Add(b); idx.Add(c); idx.Add(d);
            }
    }
}
