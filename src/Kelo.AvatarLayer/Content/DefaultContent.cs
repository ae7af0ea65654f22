using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Content;

/// <summary>
/// The races, wardrobe recipes, shared colours, colour tables and animator controller names the app ships with.
/// Registering costs nothing heavy: a race asks the body library for its skeleton and body only when an avatar
/// of it is first built. The DNA converters of the human races belong to the system above this layer, which
/// adds them to <see cref="RaceData.dnaConverterList"/> of the races registered here.
/// </summary>
public static class DefaultContent
{
    /// <summary>The creator's wardrobe slots, in order.</summary>
    public static readonly IReadOnlyList<string> WardrobeSlots = new[] { "Helmet", "Chest", "Legs", "Hands", "Feet" };

    /// <summary>The garment kinds of the creator recipes with their wardrobe slot, body region and shared colour.</summary>
    public static readonly IReadOnlyList<(string Kind, string Slot, ClothingRegion Region, string ColorName)> GarmentKinds = new[]
    {
        ("Helm", "Helmet", ClothingRegion.Head, "HelmColor"),
        ("Torso", "Chest", ClothingRegion.Torso, "TorsoColor"),
        ("Legs", "Legs", ClothingRegion.Legs, "LegsColor"),
        ("Gloves", "Hands", ClothingRegion.Hands, "GlovesColor"),
        ("Boots", "Feet", ClothingRegion.Feet, "BootsColor"),
    };

    /// <summary>The name of the idle-and-walk animator controller.</summary>
    public const string LocomotionController = "Locomotion";

    static readonly Lazy<AssetIndex> SharedIndex = new(() =>
    {
        var index = new AssetIndex();
        Register(index);
        return index.Freeze();
    });

    /// <summary>
    /// The default content as one frozen index, built on first use and shared by every world that stands on it
    /// (see <see cref="AssetIndex.Shared"/>). Read-only, so no world's additions reach another.
    /// </summary>
    public static AssetIndex Shared => SharedIndex.Value;

    /// <summary>Adds every default asset to an index (assets of the same names are replaced).</summary>
    public static void Register(AssetIndex index)
    {
        AddRace(index, HumanRace("HumanMaleDCS", BodyKind.HumanMale, male: true));
        AddRace(index, HumanRace("HumanFemaleDCS", BodyKind.HumanFemale, male: false));
        foreach (var alias in new[] { "HumanMaleHighPoly", "HumanMale" }) AddRace(index, HumanRace(alias, BodyKind.HumanMale, male: true));
        foreach (var alias in new[] { "HumanFemaleHighPoly", "HumanFemale2", "HumanFemale" }) AddRace(index, HumanRace(alias, BodyKind.HumanFemale, male: false));
        AddRace(index, QevRace("qev Male", BodyKind.QevMale, male: true));
        AddRace(index, QevRace("qev Female", BodyKind.QevFemale, male: false));

        foreach (var r in CreatorRecipes()) index.AddAsset(AssetKind.WardrobeRecipe, r.name, "", r);
        foreach (var r in ChainGarmentContent.Recipes()) index.AddAsset(AssetKind.WardrobeRecipe, r.name, "", r);
        foreach (var t in ColorTables()) index.AddAsset(AssetKind.SharedColorTable, t.Name, "", t);
        index.AddAsset(AssetKind.AnimatorController, LocomotionController, "", new AnimatorControllerAsset(LocomotionController, HumanLocomotion.Controller));
        index.AddAsset(AssetKind.AnimatorController, QevMotion.ControllerName, "", new AnimatorControllerAsset(QevMotion.ControllerName, QevMotion.Controller));
    }

    /// <summary>The sixty creator recipes: per garment kind, type 1 to 3 and variant a or b, a male and a female one.</summary>
    public static IEnumerable<WardrobeRecipe> CreatorRecipes()
    {
        foreach (var (kind, slot, region, color) in GarmentKinds)
            for (int type = 1; type <= 3; type++)
                foreach (char variant in "ab")
                {
                    var style = new ClothingStyle(region, type, variant);
                    yield return new WardrobeRecipe($"{kind}MalePack1Type{type}{variant}_Recipe", slot, "HumanMaleDCS")
                    {
                        DisplayValue = $"{kind} {type}{variant}", Style = style, ColorName = color,
                    };
                    yield return new WardrobeRecipe($"{kind}Pack1Type{type}{variant}_Recipe", slot, "HumanFemaleDCS")
                    {
                        DisplayValue = $"{kind} {type}{variant}", Style = style, ColorName = color,
                    };
                }
    }

    /// <summary>The preset tables for skin, hair, eyes and clothing.</summary>
    public static IEnumerable<SharedColorTable> ColorTables()
    {
        yield return Table("SkinColors", "Skin", (0.98f, 0.84f, 0.73f), (0.91f, 0.72f, 0.58f), (0.78f, 0.57f, 0.42f), (0.55f, 0.38f, 0.26f), (0.36f, 0.24f, 0.16f));
        yield return Table("HairColors", "Hair", (0.10f, 0.07f, 0.05f), (0.35f, 0.22f, 0.12f), (0.80f, 0.62f, 0.35f), (0.62f, 0.24f, 0.10f), (0.85f, 0.85f, 0.85f));
        yield return Table("EyeColors", "Eyes", (0.25f, 0.45f, 0.75f), (0.30f, 0.55f, 0.30f), (0.40f, 0.26f, 0.12f), (0.45f, 0.45f, 0.50f));
        yield return Table("ClothingColors", "TorsoColor", (0.80f, 0.80f, 0.80f), (0.20f, 0.25f, 0.45f), (0.55f, 0.15f, 0.15f), (0.25f, 0.40f, 0.22f), (0.18f, 0.18f, 0.20f), (0.60f, 0.45f, 0.28f));
    }

    static SharedColorTable Table(string name, string colorName, params (float R, float G, float B)[] colors) =>
        new(name, colorName, colors.Select(c => new SharedColorValue(colorName, new ColorF(c.R, c.G, c.B))));

    static void AddRace(AssetIndex index, RaceData race) => index.AddAsset(AssetKind.Race, race.raceName, "", race);

    static RaceData HumanRace(string name, BodyKind kind, bool male)
    {
        var race = new RaceData(name) { BodyKind = kind, DefaultAnimatorController = LocomotionController };
        race.wardrobeSlots.AddRange(WardrobeSlots);
        race.wardrobeSlots.AddRange(ChainGarmentContent.Slots);
        AddHumanoidMap(race, "Head", "Spine1", "Spine", "Hips",
            ("Foot", "Hand", "ForeArm", "Leg", "Shoulder", "Arm", "UpLeg"), side => side == 'L' ? "Left" : "Right", prefix: true);
        AddDefaultColors(race, male);
        return race;
    }

    static RaceData QevRace(string name, BodyKind kind, bool male)
    {
        // The human locomotion keys human bone names and frames; the qev races play it carried over to their bones.
        var race = new RaceData(name) { BodyKind = kind, DefaultAnimatorController = QevMotion.ControllerName };
        race.wardrobeSlots.AddRange(WardrobeSlots);
        foreach (var (humanoid, bone) in QevSkeleton.HumanoidMap) race.HumanoidBones[humanoid] = bone;
        AddDefaultColors(race, male);
        return race;
    }

    static void AddHumanoidMap(RaceData race, string head, string chest, string spine, string hips,
        (string Foot, string Hand, string LowerArm, string LowerLeg, string Shoulder, string UpperArm, string UpperLeg) limb,
        Func<char, string> side, bool prefix)
    {
        var map = race.HumanoidBones;
        map["Head"] = head;
        map["Chest"] = chest;
        map["Spine"] = spine;
        map["Hips"] = hips;
        foreach (var (s, word) in new[] { ('L', "Left"), ('R', "Right") })
        {
            string Name(string bone) => prefix ? side(s) + bone : bone + side(s);
            map[word + "Foot"] = Name(limb.Foot);
            map[word + "Hand"] = Name(limb.Hand);
            map[word + "LowerArm"] = Name(limb.LowerArm);
            map[word + "LowerLeg"] = Name(limb.LowerLeg);
            map[word + "Shoulder"] = Name(limb.Shoulder);
            map[word + "UpperArm"] = Name(limb.UpperArm);
            map[word + "UpperLeg"] = Name(limb.UpperLeg);
        }
    }

    static void AddDefaultColors(RaceData race, bool male)
    {
        race.DefaultColors.Add(new SharedColor("Skin", male ? new ColorF(0.86f, 0.66f, 0.52f) : new ColorF(0.93f, 0.76f, 0.65f)));
        race.DefaultColors.Add(new SharedColor("Hair", male ? new ColorF(0.20f, 0.13f, 0.08f) : new ColorF(0.45f, 0.28f, 0.14f)));
        race.DefaultColors.Add(new SharedColor("Eyes", new ColorF(0.28f, 0.45f, 0.70f)));
        race.DefaultColors.Add(new SharedColor("HelmColor", new ColorF(0.70f, 0.70f, 0.74f)));
        race.DefaultColors.Add(new SharedColor("TorsoColor", male ? new ColorF(0.30f, 0.38f, 0.62f) : new ColorF(0.70f, 0.30f, 0.35f)));
        race.DefaultColors.Add(new SharedColor("LegsColor", new ColorF(0.32f, 0.30f, 0.28f)));
        race.DefaultColors.Add(new SharedColor("GlovesColor", new ColorF(0.45f, 0.32f, 0.22f)));
        race.DefaultColors.Add(new SharedColor("BootsColor", new ColorF(0.30f, 0.22f, 0.16f)));
        race.DefaultColors.Add(ChainGarmentContent.CapeColor.Clone());
    }
}
