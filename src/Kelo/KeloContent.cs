using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Dna;

namespace Kelo;

/// <summary>
/// The app's content: the avatar layer's default races, recipes and colours, with the system's DNA converters
/// put on the human races (the man's converter on every race that wears the generated man, the woman's on every
/// race that wears the generated woman), each marked as authored at neutral DNA so its avatars keep the
/// generated shape and size. The twist-bone races keep their own bone names and get no converter; they get the
/// twist slots instead (<see cref="QevTwistSlots"/>).
/// </summary>
public static class KeloContent
{
    static readonly Lazy<AssetIndex> SharedIndex = new(() =>
    {
        var index = new AssetIndex();
        Register(index);
        return index.Freeze();
    });

    /// <summary>
    /// The app's content as one frozen index, built on first use and shared by every world. Its races keep what
    /// they derive at their first build (the neutral design, re-bound meshes), so a second world, or a second
    /// scene, starts without paying for it again.
    /// </summary>
    public static AssetIndex Shared => SharedIndex.Value;

    /// <summary>
    /// Puts the app's content under a world's asset index (<see cref="AssetIndex.Shared"/>), unless it is there;
    /// what the world's scenes add stays in the world's own index, on top.
    /// </summary>
    public static void EnsureRegistered(Engine.Scene.World world)
    {
        var index = AvatarServices.Of(world).Index;
        var shared = Shared;
        if (index.Shared != shared) index.Shared = shared;
    }

    /// <summary>Registers the default content in an index, adds the converters to its human races and the twist slots to its qev races.</summary>
    public static void Register(AssetIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        DefaultContent.Register(index);
        AddConverters(index);
        QevTwistSlots.AddTo(index);
    }

    /// <summary>Gives every human race of an index its converter, unless it already has one of that kind.</summary>
    public static void AddConverters(AssetIndex index)
    {
        foreach (var race in index.GetAll<RaceData>(AssetKind.Race))
        {
            if (race.BodyKind == BodyKind.HumanMale) AddOnce<HumanMaleDNAConverterBehaviour>(race);
            else if (race.BodyKind == BodyKind.HumanFemale) AddOnce<HumanFemaleDNAConverterBehaviour>(race);
            else continue;
            // The generated bodies are authored as they should look at neutral DNA.
            race.AuthoredAsNeutral = true;
        }
    }

    static void AddOnce<T>(RaceData race) where T : AvatarLayer.Building.DnaConverter, new()
    {
        foreach (var c in race.dnaConverterList)
            if (c is T) return;
        race.dnaConverterList.Add(new T());
    }
}
