using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>Hair as a cap over the cranium cut at the hairline: short for the man, long down the back for the woman.</summary>
public static class HairShape
{
    /// <summary>The hair primitives of a sex (carried by "HeadAdjust" so a wider head widens the hair).</summary>
    public static ShapeBuilder Build(BodyProportions b)
    {
        var sh = new ShapeBuilder { Color = new Color32(255, 255, 255, 255) };
        float k = b.HeadScale;
        Vector3 F(float x, float y, float z) => b.Face(x, y, z);
        if (!b.Female)
        {
            sh.Ellipsoid("HeadAdjust", F(0, 0.03f, -0.014f), new Vector3(0.083f, 0.1f, 0.106f) * k, 0.02f);
            sh.Ellipsoid("HeadAdjust", F(0, 0.075f, 0.01f), new Vector3(0.07f, 0.045f, 0.085f) * k, 0.02f);
            // Hairline: high over the forehead, at the nape behind, above the ears at the sides.
            sh.KeepBehind(F(0, 0.055f, 0.1f), new Vector3(0, -1f, 0.55f));
            sh.KeepBehind(F(0, 0.0f, 0.05f), new Vector3(0, -0.5f, 1f));
        }
        else
        {
            sh.Ellipsoid("HeadAdjust", F(0, 0.032f, -0.016f), new Vector3(0.088f, 0.106f, 0.11f) * k, 0.02f);
            sh.Ellipsoid("HeadAdjust", F(0, 0.07f, 0.005f), new Vector3(0.08f, 0.055f, 0.092f) * k, 0.02f);
            sh.KeepBehind(F(0, 0.058f, 0.1f), new Vector3(0, -1f, 0.6f));
            sh.KeepBehind(F(0, 0.0f, 0.045f), new Vector3(0, -0.35f, 1f));
            // Long hair falling behind the neck to the shoulder blades (joined after the hairline cut).
            sh.Box("HeadAdjust", F(0, -0.07f, -0.06f), new Vector3(0.08f, 0.1f, 0.045f) * k, 0.035f, 0.04f, qev: "Head");
            sh.Box("HeadAdjust", F(0, -0.19f, -0.085f), new Vector3(0.1f, 0.09f, 0.035f) * k, 0.03f, 0.05f, qev: "Head");
        }
        return sh;
    }
}
