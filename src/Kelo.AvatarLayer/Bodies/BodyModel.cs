using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>The generated bodies there are.</summary>
public enum BodyKind
{
    /// <summary>The human man ("HumanMaleDCS").</summary>
    HumanMale,
    /// <summary>The human woman ("HumanFemaleDCS").</summary>
    HumanFemale,
    /// <summary>The man of the twist-bone skeleton ("qev Male").</summary>
    QevMale,
    /// <summary>The woman of the twist-bone skeleton ("qev Female").</summary>
    QevFemale,
}

/// <summary>Body regions a clothing piece covers.</summary>
public enum ClothingRegion
{
    /// <summary>Head (helmets, hats).</summary>
    Head,
    /// <summary>Torso and arms (shirts, armour).</summary>
    Torso,
    /// <summary>Hips and legs (trousers).</summary>
    Legs,
    /// <summary>Hands (gloves).</summary>
    Hands,
    /// <summary>Feet (boots).</summary>
    Feet,
}

/// <summary>What a wardrobe recipe adds to the body: a region, a type 1 to 3 and a variant 'a' or 'b'.</summary>
public readonly record struct ClothingStyle(ClothingRegion Region, int Type, char Variant);

/// <summary>
/// One drawable piece of a body or a garment: a name, the shared colour that tints it ("Skin", "Hair", "Eyes",
/// or a clothing colour), and its meshes per level of detail, finest first. Every mesh is in bind pose and
/// skinned to the skeleton template's bones in their order (bind poses included).
/// </summary>
public sealed class BodyPiece
{
    /// <summary>Creates a piece.</summary>
    public BodyPiece(string name, string colorName, Mesh[] levels, string coveredBy = "")
    {
        Name = name;
        ColorName = colorName;
        Levels = levels;
        CoveredBy = coveredBy;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }
    /// <summary>The shared colour that tints it.</summary>
    public string ColorName { get; }
    /// <summary>Meshes per level of detail, finest first.</summary>
    public Mesh[] Levels { get; }
    /// <summary>
    /// The wardrobe slot whose items are worn over this piece (underwear under trousers), which then is not drawn,
    /// so that it can never show through them; empty for a piece always drawn.
    /// </summary>
    public string CoveredBy { get; }
}

/// <summary>A generated body: its skeleton template and its pieces (skin, hair, eyes, ...).</summary>
public sealed class BodyModel
{
    /// <summary>Creates a model.</summary>
    public BodyModel(BodyKind kind, SkeletonDefinition skeleton, BodyPiece[] pieces)
    {
        Kind = kind;
        Skeleton = skeleton;
        Pieces = pieces;
    }

    /// <summary>Which body this is.</summary>
    public BodyKind Kind { get; }
    /// <summary>The skeleton the meshes are skinned to.</summary>
    public SkeletonDefinition Skeleton { get; }
    /// <summary>The pieces.</summary>
    public BodyPiece[] Pieces { get; }
    /// <summary>How many levels of detail every piece has.</summary>
    public int LevelCount => Pieces.Length == 0 ? 0 : Pieces[0].Levels.Length;
}
