namespace Kelo.Motion;

/// <summary>
/// The skeleton families the jiggle regions know, by exact race name: the standard human races ("Standard"), the
/// twist-bone races ("qev"), and "other" for anything else, on which the regions stay still.
/// </summary>
public static class JiggleSkeletons
{
    /// <summary>The family of the standard human races.</summary>
    public const string Standard = "Standard";
    /// <summary>The family of the twist-bone races.</summary>
    public const string Qev = "qev";
    /// <summary>Any race the regions do not move.</summary>
    public const string Other = "other";

    /// <summary>The family of a race name (case-sensitive), and its gender ("male", "female") or null for "other".</summary>
    public static string Family(string? raceName, out string? gender)
    {
        switch (raceName)
        {
            case "HumanMaleDCS" or "HumanMaleHighPoly" or "HumanMale":
                gender = "male";
                return Standard;
            case "HumanFemaleDCS" or "HumanFemaleHighPoly" or "HumanFemale2" or "HumanFemale":
                gender = "female";
                return Standard;
            case "qev Male":
                gender = "male";
                return Qev;
            case "qev Female":
                gender = "female";
                return Qev;
            default:
                gender = null;
                return Other;
        }
    }

    /// <summary>Whether the regions move bones of avatars of this race.</summary>
    public static bool IsKnown(string? raceName) => Family(raceName, out _) != Other;
}
