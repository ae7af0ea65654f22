using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// The underwear the plain body wears: briefs for both sexes, and a bra for the woman. Each is a thin shell of the
/// body's own primitives, cut to its outline by planes and hemmed with a rolled band, so its edges are geometry
/// (even at the coarsest grid) rather than vertex colours, which a coarse grid can only draw as steps. It is opaque
/// and in a colour of its own; the avatar draws it only while nothing is worn in the slot that covers it.
/// </summary>
public static class UnderwearShape
{
    /// <summary>The pieces there are, each with the wardrobe slot worn over it.</summary>
    public enum Part
    {
        /// <summary>Briefs, under the "Legs" slot.</summary>
        Briefs,
        /// <summary>A bra, under the "Chest" slot (the woman only).</summary>
        Bra,
    }

    /// <summary>The shared colour that tints underwear; no palette sets it, so its own colour shows.</summary>
    public const string ColorName = "Underwear";

    static readonly Color32 Cloth = new(70, 78, 100, 255);
    static readonly Color32 Hem = new(44, 48, 62, 255);

    /// <summary>The parts a body of this sex wears.</summary>
    public static IReadOnlyList<Part> PartsOf(BodyProportions b) => b.Female ? new[] { Part.Briefs, Part.Bra } : new[] { Part.Briefs };

    /// <summary>The wardrobe slot whose items are worn over a part.</summary>
    public static string CoveredBy(Part part) => part == Part.Briefs ? "Legs" : "Chest";

    /// <summary>A part's name as a body piece.</summary>
    public static string PieceName(Part part) => part.ToString();

    /// <summary>
    /// How far the cloth stands off the skin at a level: a little more on coarser grids, whose skin and cloth
    /// each stray from the true surface by a share of the step, so that the skin never shows through.
    /// </summary>
    public static float Thickness(int level) => 0.004f + 0.2f * BodyGenerator.LevelSteps[Math.Clamp(level, 0, BodyGenerator.LevelSteps.Length - 1)];

    /// <summary>The primitives of a part and its vertex colours (real-size positions).</summary>
    public static (ShapeBuilder Shape, Func<Vector3, Color32> Pattern) Build(BodyProportions b, SkeletonBlueprint layout, Part part, int level = 0)
    {
        if (part == Part.Bra && !b.Female) throw new ArgumentOutOfRangeException(nameof(part), "Only the woman wears a bra.");
        var body = BodyShape.Build(b, layout, level);
        var sh = new ShapeBuilder { Color = new Color32(255, 255, 255, 255) };
        float thick = Thickness(level);
        const float Band = 0.0045f;
        var bands = new List<IReadOnlyList<Vector3>>();
        void AddBand(IReadOnlyList<Vector3> ring) { if (ring.Count > 0) bands.Add(ring); }
        if (part == Part.Briefs)
        {
            sh.Inflated(body, n => n == "Hips" || n.Contains("Gluteus") || n == "LowerBackAdjust" || n == "LowerBackBelly" || n == "SpineAdjust"
                || n.Contains("UpLeg"), thick);
            // The bands go on before the cuts, which then halve them (the cut's own plane is outside the shell).
            float top = b.HipY + 0.045f;
            // The leg openings rise from the crotch towards the hip bones, one plane mirrored for both legs.
            float crotch = b.HipY - 0.12f, inner = b.HipJointX * 0.4f;
            var opening = new Vector3(inner, crotch - 0.015f, 0);
            var outward = Vector3.Normalize(new Vector3(0.9f, -1f, 0));
            AddBand(GarmentBands.AlongPlane(sh, "Hips", new Vector3(0, top, -0.01f), new Vector3(0f, 1f, 0f), 0.24f, Band));
            foreach (bool left in new[] { true, false })
            {
                float sx = BodyProportions.Side(left);
                // Across the thigh where the plane crosses it, clear of the other leg.
                float x = b.HipJointX + 0.01f;
                var near = new Vector3(sx * x, opening.Y + (x - inner) * 0.9f, 0);
                AddBand(GarmentBands.AlongPlane(sh, (left ? "Left" : "Right") + "UpLegAdjust", near, new Vector3(sx * outward.X, outward.Y, 0), 0.11f, Band));
            }
            sh.KeepBehind(new Vector3(0, top, 0), new Vector3(0f, 1f, 0f));
            sh.KeepBehind(opening, outward, mirrored: true);
        }
        else
        {
            // The trunk alone: its outline under the arms is where the arms meet it.
            sh.Inflated(body, n => n.Contains("Spine") || n.Contains("Breast") || n.Contains("Trapezius"), thick);
            float low = b.ChestY - 0.05f, high = b.ChestY + 0.055f;
            AddBand(GarmentBands.AlongPlane(sh, "SpineAdjust", new Vector3(0, low, 0), new Vector3(0f, -1f, 0f), 0.24f, Band));
            AddBand(GarmentBands.AlongPlane(sh, "Spine1Adjust", new Vector3(0, high, 0), new Vector3(0f, 1f, 0f), 0.24f, Band));
            sh.KeepBehind(new Vector3(0, low, 0), new Vector3(0f, -1f, 0f));
            sh.KeepBehind(new Vector3(0, high, 0), new Vector3(0f, 1f, 0f));
        }
        Color32 Pattern(Vector3 p)
        {
            foreach (var ring in bands)
                if (GarmentBands.DistanceToRing(ring, p) < Band * 1.6f) return Hem;
            return Cloth;
        }
        return (sh, Pattern);
    }
}
