using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

using Kelo.Testing;

namespace Kelo.Tests.Customisation;

/// <summary>
/// A tiny world with its own asset index: races "Man" and "Woman" on a three-bone skeleton with one body piece,
/// default colours "Skin" and "Hair", slots "Chest" and "Feet" and two recipes for each, so avatars build
/// without generated bodies.
/// </summary>
sealed class SavesFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;
    public readonly RaceData Man, Woman;

    public SavesFixture()
    {
        Man = MakeRace("Man");
        Woman = MakeRace("Woman");
        Woman.DefaultWardrobe.Add("Dress");
        Index.AddAsset(AssetKind.Race, Man.raceName, "", Man);
        Index.AddAsset(AssetKind.Race, Woman.raceName, "", Woman);
        foreach (var (name, slot) in new[] { ("Shirt", "Chest"), ("Dress", "Chest"), ("Boots", "Feet"), ("Sandals", "Feet") })
            Index.AddAsset(AssetKind.WardrobeRecipe, name, "", new WardrobeRecipe(name, slot) { Piece = TinyAvatars.TrianglePiece(name + "Piece", "Cloth") });
        Context = TinyAvatars.DetachedContext(Index);
    }

    static RaceData MakeRace(string name)
    {
        var race = TinyAvatars.Race(name, "Small", name + "Body", TinyAvatars.Skin);
        race.DefaultColors.Add(new SharedColor("Hair", new ColorF(0.3f, 0.2f, 0.1f)));
        return race;
    }

    /// <summary>An avatar of a race in this fixture's context; built by one step unless told otherwise.</summary>
    public AvatarComponent Avatar(string race = "Man", bool step = true)
        => TinyAvatars.Spawn(World, Context, race, step);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    /// <summary>What makes an avatar what it is, to compare two avatars (DNA to four places).</summary>
    public static string Snapshot(AvatarComponent a)
    {
        var wardrobe = string.Join(",", a.GetWornRecipes().Select(r => r.name));
        var colors = string.Join(";", new[] { "Skin", "Hair", "Cloth" }.Select(n => a.GetEffectiveColor(n) is { } c
            ? n + "=" + string.Join("/", c.ChannelMask.Select(m => m.ToColor32())) + "+" + string.Join("/", c.ChannelAdditiveMask.Select(m => m.ToColor32()))
            : n + "=none"));
        var dna = string.Join(";", a.DnaSets.SelectMany(s => s.Names.Select((n, i) => $"{n}={s.GetValue(i):0.0000}")));
        return $"{a.ActiveRaceName}|{wardrobe}|{colors}|{dna}";
    }
}
