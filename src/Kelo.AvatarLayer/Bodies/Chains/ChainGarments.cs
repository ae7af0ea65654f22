using System.Numerics;
using Kelo.AvatarLayer.Bodies.Shapes;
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
    /// tinted "Hair"; a dark hair tie near its root. Under a helmet of <paramref name="helmetType"/> it is tucked:
    /// the same tail on the same bones, starting just below the helmet's rim, so none of it comes through.
    /// </summary>
    public static ChainGarment Ponytail(BodyProportions b, int? helmetType = null)
    {
        Vector3 F(float x, float y, float z) => b.Face(x, y, z);
        var points = new[]
        {
            F(0, 0.04f, -0.11f), F(0, -0.005f, -0.16f), F(0, -0.08f, -0.185f), F(0, -0.16f, -0.19f), F(0, -0.24f, -0.18f),
        };
        float k = b.HeadScale;
        float Radius(float u) => (u < 0.04f ? 0.024f : u < 0.1f ? 0.03f : 0.031f * MathF.Pow(1f - u, 0.7f) + 0.009f) * k;
        var builder = new ChainMeshBuilder(points);
        float from = 0f;
        Func<float, Vector3>? bend = null;
        Func<float, float>? skinAt = null;
        if (helmetType is { } type)
        {
            // The tail is left out above a point a little below the rim (it would come through the helmet), and its
            // new start is drawn in against the back of the head and skinned to the bone fastened there, so it comes
            // out from under the rim's edge rather than hanging in the air behind it.
            var (rim, normal) = ClothingShape.HelmetRim(b, type);
            const float Below = 0.005f, Reach = 0.3f;
            const int Steps = 200;
            for (int i = 0; i < Steps && Vector3.Dot(builder.Centre(from) - rim, normal) < Below; i++) from = (i + 1) / (float)Steps;
            from = MathF.Min(from, 0.9f);
            float z = F(0, 0, -0.12f).Z;
            var anchor = new Vector3(0, rim.Y + (Below - normal.Z * (z - rim.Z)) / normal.Y, z);
            var pull = anchor - builder.Centre(from);
            float start = from;
            bend = u =>
            {
                float t = Math.Clamp((u - start) / Reach, 0f, 1f);
                return pull * (1f - t) * (1f - t);
            };
            skinAt = u => u >= start + Reach ? u : (u - start) / Reach * (start + Reach);
        }
        var mesh = builder
            .Tube(rings: 41, sides: 14, radius: Radius, color: u => u >= 0.04f && u < 0.1f ? Trim : Tinted, from: from, bend: bend, skinAt: skinAt)
            .ToMesh((b.Female ? "Ponytail" : "Ponytail (man)") + (helmetType is { } t ? $", under helmet {t}" : ""));
        return new ChainGarment("Ponytail", "Hair", Chain(PonytailBones, "Head", points), mesh);
    }

    /// <summary>
    /// A cape fastened across the shoulders ("Spine1") and hanging down the back to just above the knees, wider at
    /// the hem, bowed round the body at its sides with folds towards the hem, tinted "CapeColor"; a gold band along
    /// the hem.
    /// </summary>
    public static ChainGarment Cape(BodyProportions b, char? skirtVariant = null)
    {
        // At rest it follows the back a finger's width off the clothes: over the shoulders, down the shoulder
        // blades, over the seat at its fullest, then straight down. The depths are the back's own (z of the skin at
        // the middle of the back) plus the thickest garment worn there and that gap, so that at rest it neither
        // stands off the body like a board nor passes through armour or trousers.
        bool f = b.Female;
        var points = new[]
        {
            new Vector3(0, b.ShoulderY + 0.012f, f ? -0.1f : -0.115f),
            new Vector3(0, b.ShoulderY - 0.14f, f ? -0.135f : -0.145f),
            new Vector3(0, b.WaistY, f ? -0.152f : -0.155f),
            new Vector3(0, b.HipY - 0.06f, f ? -0.178f : -0.175f),
            new Vector3(0, b.KneeY + 0.1f, f ? -0.19f : -0.185f),
        };
        float topHalf = b.Female ? 0.14f : 0.17f, hemHalf = b.Female ? 0.26f : 0.3f;
        var builder = new ChainMeshBuilder(points);
        // Round the body at the sides, and soft folds that open up towards the hem.
        float Bow(float u, float x) => (1.0f - 0.5f * u) * x * x - 0.014f * u * (1f - MathF.Cos(x * MathF.Tau / 0.13f));
        Func<float, float, float> bow = Bow;
        if (skirtVariant is { } variant)
        {
            // Over a skirt the cloth below the seat stands off the skirt's cone by the same gap instead, on the same
            // bones: pushed back only where the cone would come through it.
            var (top, low, topRadius, lowRadius, cutY) = ClothingShape.Skirt(b, variant);
            const float Gap = 0.014f;
            bow = (u, x) =>
            {
                var c = builder.Centre(u);
                float along = Math.Clamp((top.Y - c.Y) / (top.Y - low.Y), 0f, 1f);
                float radius = topRadius + (lowRadius - topRadius) * along + Gap;
                if (c.Y > cutY || MathF.Abs(x) >= radius) return Bow(u, x);
                // The cone's back at this height and across-position (a sphere above its top end, like the capsule).
                float half = c.Y > top.Y ? MathF.Sqrt(MathF.Max(0f, radius * radius - (c.Y - top.Y) * (c.Y - top.Y))) : radius;
                float back = top.Z - MathF.Sqrt(MathF.Max(0f, half * half - x * x));
                float z = c.Z + Bow(u, x);
                return Bow(u, x) - MathF.Max(0f, z - back);
            };
        }
        var mesh = builder
            .Sheet(rows: 33, columns: 25, across: Vector3.UnitX, wrap: Vector3.UnitZ,
                halfWidth: u => topHalf + (hemHalf - topHalf) * MathF.Sqrt(u),
                bow: bow,
                thickness: 0.012f,
                color: u => u > 0.955f ? Hem : Tinted)
            .ToMesh((b.Female ? "Cape" : "Cape (man)") + (skirtVariant is { } s ? $", over skirt {s}" : ""));
        return new ChainGarment("Cape", "CapeColor", Chain(CapeBones, "Spine1", points), mesh);
    }

    static GarmentBone[] Chain(IReadOnlyList<string> names, string bodyBone, Vector3[] points)
    {
        var bones = new GarmentBone[names.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = new GarmentBone(names[i], i == 0 ? bodyBone : names[i - 1], points[i]);
        return bones;
    }
}
