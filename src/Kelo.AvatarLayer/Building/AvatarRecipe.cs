using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;

namespace Kelo.AvatarLayer.Building;

/// <summary>
/// What an avatar is built from: its race, its slot list (body slots and attachments with their overlays), its
/// DNA sets and the shared colours of the last build (the avatar's own, else the race's defaults, for every
/// colour its pieces name).
/// </summary>
public sealed class AvatarRecipe
{
    /// <summary>The race, or null before one is set.</summary>
    public RaceData? raceData { get; set; }

    /// <summary>The slot list; entries may be null (an empty place).</summary>
    public SlotInstance?[] slotDataList { get; set; } = Array.Empty<SlotInstance?>();

    /// <summary>The DNA sets, the humanoid record first when the race has one.</summary>
    public List<DnaSet> DnaSets { get; } = new();

    /// <summary>The shared colours the last build used.</summary>
    public SharedColor[] sharedColors { get; set; } = Array.Empty<SharedColor>();

    /// <summary>The first DNA set of a type, or null.</summary>
    public T? GetDna<T>() where T : DnaSet
    {
        foreach (var d in DnaSets)
            if (d is T t) return t;
        return null;
    }

    /// <summary>The first DNA set of a type, or null.</summary>
    public DnaSet? GetDna(Type type)
    {
        foreach (var d in DnaSets)
            if (type.IsInstanceOfType(d)) return d;
        return null;
    }

    /// <summary>Whether a shared colour of this name was used by the last build.</summary>
    public bool HasSharedColor(string name)
    {
        foreach (var c in sharedColors)
            if (c.Name == name) return true;
        return false;
    }
}
