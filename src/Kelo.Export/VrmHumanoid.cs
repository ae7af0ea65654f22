namespace Kelo.Export;

/// <summary>
/// The VRM humanoid of a snapshot: the race's humanoid map gives the required bones (and chest and shoulders),
/// and the skeleton's own names give the optional ones it has (neck, eyes, jaw, toes, thumb and fingers). An
/// optional bone that does not sit below its VRM parent is left out, since readers reject such a map.
/// </summary>
public static class VrmHumanoid
{
    /// <summary>The VRM bones every humanoid must map.</summary>
    public static readonly IReadOnlyList<string> Required = new[]
    {
        "hips", "spine", "head", "leftUpperArm", "leftLowerArm", "leftHand", "rightUpperArm", "rightLowerArm", "rightHand",
        "leftUpperLeg", "leftLowerLeg", "leftFoot", "rightUpperLeg", "rightLowerLeg", "rightFoot",
    };

    // VRM bone, its VRM parents (nearest first), and the skeleton names that play it on Kelo's races.
    static readonly (string Bone, string[] Parents, string[] Names)[] Optional =
    {
        ("neck", new[] { "chest", "spine" }, new[] { "Neck" }),
        ("leftEye", new[] { "head" }, new[] { "LeftEye", "Eye_L" }),
        ("rightEye", new[] { "head" }, new[] { "RightEye", "Eye_R" }),
        ("jaw", new[] { "head" }, new[] { "Mandible", "Jaw" }),
        ("leftToes", new[] { "leftFoot" }, new[] { "LeftToeBase", "Toe_L" }),
        ("rightToes", new[] { "rightFoot" }, new[] { "RightToeBase", "Toe_R" }),
        ("leftThumbMetacarpal", new[] { "leftHand" }, new[] { "LeftHandThumb1", "Thumb_L" }),
        ("leftThumbProximal", new[] { "leftThumbMetacarpal" }, new[] { "LeftHandThumb2" }),
        ("leftMiddleProximal", new[] { "leftHand" }, new[] { "LeftHandFinger1", "Fingers_L" }),
        ("leftMiddleIntermediate", new[] { "leftMiddleProximal" }, new[] { "LeftHandFinger2" }),
        ("rightThumbMetacarpal", new[] { "rightHand" }, new[] { "RightHandThumb1", "Thumb_R" }),
        ("rightThumbProximal", new[] { "rightThumbMetacarpal" }, new[] { "RightHandThumb2" }),
        ("rightMiddleProximal", new[] { "rightHand" }, new[] { "RightHandFinger1", "Fingers_R" }),
        ("rightMiddleIntermediate", new[] { "rightMiddleProximal" }, new[] { "RightHandFinger2" }),
    };

    /// <summary>
    /// VRM bone name to snapshot bone index. A race without a humanoid map, or one that misses a required bone,
    /// throws <see cref="ExportException"/>: such an avatar cannot be a VRM.
    /// </summary>
    public static Dictionary<string, int> Map(AvatarSnapshot snapshot)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (humanoid, boneName) in snapshot.Humanoid)
        {
            int i = snapshot.IndexOf(boneName);
            if (i >= 0) map[char.ToLowerInvariant(humanoid[0]) + humanoid[1..]] = i;
        }
        var missing = Required.Where(r => !map.ContainsKey(r)).ToList();
        if (missing.Count > 0)
            throw new ExportException($"Race \"{snapshot.RaceName}\" has no humanoid bone for {string.Join(", ", missing)}; it cannot be written as VRM.");
        foreach (var (bone, parents, names) in Optional)
        {
            int parent = parents.Select(p => map.TryGetValue(p, out var i) ? i : -1).FirstOrDefault(i => i >= 0, -1);
            if (parent < 0) continue;
            foreach (var name in names)
            {
                int i = snapshot.IndexOf(name);
                if (i >= 0 && IsBelow(snapshot, i, parent) && !map.ContainsValue(i))
                {
                    map[bone] = i;
                    break;
                }
            }
        }
        return map;
    }

    static bool IsBelow(AvatarSnapshot snapshot, int bone, int ancestor)
    {
        for (int p = snapshot.Bones[bone].Parent; p >= 0; p = snapshot.Bones[p].Parent)
            if (p == ancestor) return true;
        return false;
    }
}
