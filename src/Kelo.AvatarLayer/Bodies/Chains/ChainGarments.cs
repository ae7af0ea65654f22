using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Chains;

/// <summary>
/// The chain garments the human bodies can wear, laid out from a body's proportions: a ponytail hanging from the
/// back of the head and a cape hanging from the upper back. Each chain's first bone is where it is fastened (it
/// stays with the body bone it hangs from); the bones after it are free to sway.
/// </summary>
public static class ChainGarments
{
    /// <summary>The ponytail's bones, fastening first.</summary>
    public static readonly IReadOnlyList<string> PonytailBones = new[] { "PonytailRoot", "Ponytail1", "Ponytail2", "Ponytail3", "Ponytail4" };

    /// <summary>The cape's bones, fastening first.</summary>
    public static readonly IReadOnlyList<string> CapeBones = new[] { "CapeRoot", "Cape1", "Cape2", "Cape3", "Cape4" };

    /// <summary>The colour of the hair tie and the cape's hem, not tinted by the garment's shared colour.</summary>
    static readonly Color32 Trim = new(58, 52, 64, 0);
    static readonly Color32 Hem = new(196, 158, 72, 0);
    static readonly Color32 Tinted = new(255, 255, 255, 255);

    /// <summary>
    /// A ponytail of about 30 cm tied at the back of the head ("Head"), curving back and then down behind the neck,
    /// tinted "Hair"; a dark hair tie near its root.
    /// </summary>
    public static ChainGarment Ponytail(BodyProportions b)
    {
        Vector3 F(float x, float y, float z) => b.Face(x, y, z);
        var points = new[]
        {
            F(0, 0.04f, -0.11f), F(0, -0.005f, -0.16f), F(0, -0.08f, -0.185f), F(0, -0.16f, -0.19f), F(0, -0.24f, -0.18f),
        };
        float k = b.HeadScale;
        var mesh = new ChainMeshBuilder(points)
            .Tube(rings: 41, sides: 14,
                radius: u => (u < 0.04f ? 0.024f : u < 0.1f ? 0.03f : 0.031f * MathF.Pow(1f - u, 0.7f) + 0.009f) * k,
                color: u => u >= 0.04f && u < 0.1f ? Trim : Tinted)
            .ToMesh(b.Female ? "Ponytail" : "Ponytail (man)");
        return new ChainGarment("Ponytail", "Hair", Chain(PonytailBones, "Head", points), mesh);
    }

    /// <summary>
    /// A cape fastened across the shoulders ("Spine1") and falling behind the back to just above the knees, wider at
    /// the hem, bowed round the body at its sides with folds towards the hem, tinted "CapeColor"; a gold band along
    /// the hem.
    /// </summary>
    public static ChainGarment Cape(BodyProportions b)
    {
        float top = b.ShoulderY + 0.012f, bottom = b.KneeY + 0.1f;
        float lean = b.Female ? 0.13f : 0.11f;
        var points = new Vector3[CapeBones.Count];
        for (int i = 0; i < points.Length; i++)
        {
            float f = i / (float)(points.Length - 1);
            points[i] = new Vector3(0, top + (bottom - top) * f, -0.128f - lean * f);
        }
        float topHalf = b.Female ? 0.14f : 0.17f, hemHalf = b.Female ? 0.26f : 0.3f;
        var mesh = new ChainMeshBuilder(points)
            .Sheet(rows: 33, columns: 25, across: Vector3.UnitX, wrap: Vector3.UnitZ,
                halfWidth: u => topHalf + (hemHalf - topHalf) * MathF.Sqrt(u),
                // Round the body at the sides, and soft folds that open up towards the hem.
                bow: (u, x) => (1.0f - 0.5f * u) * x * x - 0.014f * u * (1f - MathF.Cos(x * MathF.Tau / 0.13f)),
                thickness: 0.012f,
                color: u => u > 0.955f ? Hem : Tinted)
            .ToMesh(b.Female ? "Cape" : "Cape (man)");
        return new ChainGarment("Cape", "CapeColor", Chain(CapeBones, "Spine1", points), mesh);
    }

    static GarmentBone[] Chain(IReadOnlyList<string> names, string bodyBone, Vector3[] points)
    {
        var bones = new GarmentBone[names.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = new GarmentBone(names[i], i == 0 ? bodyBone : names[i - 1], points[i]);
        return bones;
    }
}
