using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Fuzz;

/// <summary>
/// A tiny world to load codes into: races "Man" and "Woman" (colours "Skin" and "Hair"), slots "Chest" and "Feet"
/// with two recipes each, and two avatars, one to load the input and one to load what the first saves.
/// </summary>
public sealed class FuzzWorld
{
    public readonly World World = new();
    public readonly AvatarComponent First, Second;

    /// <summary>Names the generators draw from, so that random codes often name things that exist.</summary>
    public static readonly string[] Races = ["Man", "Woman"];
    public static readonly string[] Recipes = ["Shirt", "Dress", "Boots", "Sandals"];
    public static readonly string[] Colors = ["Skin", "Hair", "Cloth"];

    public FuzzWorld()
    {
        var index = new AssetIndex();
        foreach (var name in Races)
        {
            var race = TinyAvatars.Race(name, "Small", name + "Body", TinyAvatars.Skin);
            race.DefaultColors.Add(new SharedColor("Hair", new ColorF(0.3f, 0.2f, 0.1f)));
            index.AddAsset(AssetKind.Race, name, "", race);
        }
        foreach (var (name, slot) in new[] { ("Shirt", "Chest"), ("Dress", "Chest"), ("Boots", "Feet"), ("Sandals", "Feet") })
            index.AddAsset(AssetKind.WardrobeRecipe, name, "", new WardrobeRecipe(name, slot) { Piece = TinyAvatars.TrianglePiece(name + "Piece", "Cloth") });
        var context = TinyAvatars.DetachedContext(index);
        First = TinyAvatars.Spawn(World, context, "Man");
        Second = TinyAvatars.Spawn(World, context, "Woman");
    }

    /// <summary>DNA names the tiny races carry.</summary>
    public IReadOnlyList<string> DnaNames => First.DnaSets.SelectMany(s => s.Names).Distinct().ToArray();

    public void Step() => World.Step(1 / 60f);

    /// <summary>What makes an avatar what it is: race, worn recipes, own and default colours (8-bit), DNA to four places.</summary>
    public static string Snapshot(AvatarComponent a)
    {
        var wardrobe = string.Join(",", a.GetWornRecipes().Select(r => r.name));
        var names = a.CurrentSharedColors.Select(c => c.Name).Concat(Colors).Distinct().Order(StringComparer.Ordinal);
        var colors = string.Join(";", names.Select(n => a.GetEffectiveColor(n) is { } c
            ? n + "=" + string.Join("/", c.ChannelMask.Select(m => m.ToColor32())) + "+" + string.Join("/", c.ChannelAdditiveMask.Select(m => m.ToColor32()))
            : n + "=none"));
        var dna = string.Join(";", a.DnaSets.SelectMany(s => s.Names.Select((n, i) => $"{n}={s.GetValue(i):0.0000}")));
        return $"{a.ActiveRaceName}|{wardrobe}|{colors}|{dna}";
    }
}
