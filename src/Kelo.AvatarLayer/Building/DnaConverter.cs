using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;

namespace Kelo.AvatarLayer.Building;

/// <summary>
/// Turns an avatar's DNA into bone changes. Every build runs the race's converters in order, each with the
/// avatar data and a skeleton that is back at its rest pose, so a converter never sees its own earlier output.
/// The apply action must not allocate: it runs on every DNA change.
/// </summary>
public class DnaConverter
{
    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "DnaConverter";

    /// <summary>What the build calls: (avatar data, skeleton).</summary>
    public Action<AvatarData, Skeleton>? ApplyDnaAction { get; set; }

    /// <summary>The DNA set type the converter reads (for instance <see cref="HumanoidDna"/>).</summary>
    public Type? DnaType { get; set; }

    /// <summary>Called once before the first build that uses the converter; fill hash tables here.</summary>
    public virtual void Prepare() { }
}

/// <summary>The base of converters that read the humanoid DNA record.</summary>
public class HumanoidDnaConverter : DnaConverter
{
    /// <summary>Creates a converter that declares the humanoid DNA type.</summary>
    public HumanoidDnaConverter() => DnaType = typeof(HumanoidDna);
}
