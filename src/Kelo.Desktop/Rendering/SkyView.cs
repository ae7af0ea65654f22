using System.Numerics;
using Kelo.Engine.Math;
using Material = Kelo.Engine.Rendering.Material;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Everything a frame's sky pixels depend on: the camera's basis and spread, where the sun stands, the target's
/// size in pixels, and the sky material with its version (its colours, clouds, stars and rotation). Two frames
/// with equal views draw the same sky, so <see cref="SkyRenderer"/> draws it again only when the view differs.
/// </summary>
public readonly record struct SkyView(Vector3 Right, Vector3 Up, Vector3 Forward, Vector2 TanHalfFov, Vector3 Sun, int Width, int Height, Material Sky, int Version)
{
    /// <summary>
    /// The view of a frame's camera and light onto a sky material, for a target of a size in pixels; the sun stands
    /// where the light comes from, at a height in radians.
    /// </summary>
    public static SkyView Of(DrawList d, Material sky, int width, int height, float sunHeight)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(sky);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float tan = d.Orthographic ? 0.6f : MathF.Tan(d.FieldOfView * 0.5f * Conventions.Deg2Rad);
        var from = d.EngineSunDirection;
        float azimuth = MathF.Atan2(from.X, from.Z);
        var sun = new Vector3(MathF.Cos(sunHeight) * MathF.Sin(azimuth), MathF.Sin(sunHeight), MathF.Cos(sunHeight) * MathF.Cos(azimuth));
        return new SkyView(d.EngineRight, d.EngineUp, d.EngineForward, new Vector2(tan * width / height, tan), sun, width, height, sky, sky.Version);
    }
}
