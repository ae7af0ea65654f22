namespace Kelo.Avatars.Bodies;

/// <summary>
/// The generated bodies, skeletons and garments, made in code once per process (and cached on disk).
/// (Stand-in: the generator fills these.)
/// </summary>
public static class BodyLibrary
{
    /// <summary>The skeleton template of a body kind.</summary>
    public static SkeletonDefinition Skeleton(BodyKind kind) => throw new NotImplementedException();

    /// <summary>The body of a kind, generated on first use and then shared.</summary>
    public static BodyModel Body(BodyKind kind) => throw new NotImplementedException();

    /// <summary>A garment for a body kind, skinned to that kind's skeleton; generated on first use and shared.</summary>
    public static BodyPiece Clothing(BodyKind kind, ClothingStyle style) => throw new NotImplementedException();
}
