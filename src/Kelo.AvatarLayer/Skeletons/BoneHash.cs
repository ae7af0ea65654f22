namespace Kelo.AvatarLayer.Skeletons;

/// <summary>
/// The one 32-bit hash of a bone name: FNV-1a over the name's UTF-16 code units. Its values are fixed, so a
/// hash computed once and kept in a table stays valid across runs and processes.
/// </summary>
public static class BoneHash
{
    const uint OffsetBasis = 2166136261;
    const uint Prime = 16777619;

    /// <summary>The hash of a bone name (case-sensitive); null hashes like the empty name.</summary>
    public static int Of(string? name)
    {
        uint h = OffsetBasis;
        if (name != null)
        {
            foreach (char c in name)
            {
                h ^= c;
                h *= Prime;
            }
        }
        return unchecked((int)h);
    }
}
