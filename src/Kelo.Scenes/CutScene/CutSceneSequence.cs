using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;
using Kelo.Engine.Tweens;
using Kelo.Sequencing;

namespace Kelo.Scenes.CutScene;

/// <summary>
/// The twenty seconds the cut-scene plays on a woman of "HumanFemaleDCS": her skin warms, cross-fades to a cold
/// blue and comes back; her head grows, then her belly, both shrink and return to neutral;
/// she becomes a man for four seconds (dressed while he is one) and a woman again; her wardrobe is put on,
/// gathered without builds, cleared in part and put on again.
/// </summary>
public static class CutSceneSequence
{
    /// <summary>The race the avatar starts as and comes back to.</summary>
    public const string Woman = "HumanFemaleDCS";
    /// <summary>The race of the four seconds in the middle.</summary>
    public const string Man = "HumanMaleDCS";
    /// <summary>The length of the sequence in seconds.</summary>
    public const float Length = 20f;
    /// <summary>The skin colour the avatar starts with (the woman's default).</summary>
    public static readonly ColorF NaturalSkin = new(0.93f, 0.76f, 0.65f);

    /// <summary>Builds the sequence; wardrobe recipes are looked up in the asset index (missing ones are left out).</summary>
    public static Sequence Create(World world)
    {
        var sequence = new Sequence { Name = "Cut-scene", Duration = Length };

        var skin = sequence.AddTrack(new KeloColorTrack { Name = "Skin colour" });
        skin.AddClip(Color("Warm", 0.5f, 5f, new ColorF(0.98f, 0.52f, 0.42f), easeIn: 1.5f));
        skin.AddClip(Color("Cold blue", 4.5f, 5.5f, new ColorF(0.45f, 0.62f, 1f)));   // cross-fades with "Warm" over [4.5, 5.5)
        skin.AddClip(Color("Natural", 14.5f, 5f, NaturalSkin, easeIn: 2f));

        // The DNA mixer moves a value the weight's fraction of the way on every frame, so it has closed most of the
        // distance while the weight is still small: an ease that stays tiny for long (exponential) is what makes the
        // change take seconds instead of a few frames. Cross-fades are linear, so the DNA clips do not overlap.
        var dna = sequence.AddTrack(new KeloDnaTrack { Name = "Head and belly" });
        dna.AddClip(Dna("Big head", 1f, 4f, easeIn: 3.5f, ("headSize", 1f)));
        dna.AddClip(Dna("Big belly", 5f, 3.5f, easeIn: 3f, ("belly", 0.8f), ("waist", 0.75f)));
        dna.AddClip(Dna("Shrink", 12.5f, 3f, easeIn: 2.5f, ("headSize", 0.1f), ("belly", 0.1f), ("waist", 0.3f)));
        dna.AddClip(Dna("Neutral", 16f, 3.5f, easeIn: 3f, ("headSize", 0.5f), ("belly", 0.5f), ("waist", 0.5f)));

        var race = sequence.AddTrack(new KeloRaceTrack { Name = "Race" });
        race.AddClip(new KeloRaceClip { DisplayName = "Man", Start = 8.5f, Duration = 3.5f, raceToChangeTo = Man });
        race.AddClip(new KeloRaceClip { DisplayName = "Woman", Start = 12f, Duration = 1f, raceToChangeTo = Woman });

        var wardrobe = sequence.AddTrack(new KeloWardrobeTrack { Name = "Wardrobe" });
        wardrobe.AddClip(Add(world, "Clothes", 0.2f, true, "TorsoPack1Type2a_Recipe", "LegsPack1Type1a_Recipe"));
        // Boots and gloves wait for a build; the helmet's clip builds once with all three.
        wardrobe.AddClip(Add(world, "Boots", 2.3f, false, "BootsPack1Type1a_Recipe"));
        wardrobe.AddClip(Add(world, "Gloves", 2.8f, false, "GlovesPack1Type1a_Recipe"));
        wardrobe.AddClip(Add(world, "Helmet", 3.7f, true, "HelmPack1Type1a_Recipe"));
        wardrobe.AddClip(Add(world, "His", 9.5f, true, "TorsoMalePack1Type2a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe"));
        wardrobe.AddClip(Add(world, "Hers", 13.2f, true, "TorsoPack1Type3b_Recipe", "LegsPack1Type2b_Recipe", "BootsPack1Type2a_Recipe"));
        var clear = wardrobe.AddClip(new KeloWardrobeClip { DisplayName = "No boots", Start = 17.5f, Duration = 1f });
        clear.template.wardrobeOption = WardrobeOptions.ClearSlots;
        clear.template.slotsToClear!.Add("Feet");
        return sequence;
    }

    static KeloColorClip Color(string name, float start, float duration, ColorF color, float easeIn = 0f) => new()
    {
        DisplayName = name, Start = start, Duration = duration, EaseInDuration = easeIn, EaseInCurve = EaseType.EaseInOutSine,
        template = new KeloColorBehaviour { sharedColorName = "Skin", color = color },
    };

    static KeloDnaClip Dna(string name, float start, float duration, float easeIn, params (string Name, float Value)[] values)
    {
        var clip = new KeloDnaClip { DisplayName = name, Start = start, Duration = duration, EaseInDuration = easeIn, EaseInCurve = EaseType.EaseInExpo };
        foreach (var (n, v) in values) clip.template.dnaValues.Add(new KeloDnaBehaviour.DnaTuple(n, v));
        return clip;
    }

    static KeloWardrobeClip Add(World world, string name, float start, bool rebuild, params string[] recipes)
    {
        var clip = new KeloWardrobeClip { DisplayName = name, Start = start, Duration = 1f };
        clip.template.rebuildImmediately = rebuild;
        foreach (var r in recipes)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, r) is { } recipe) clip.template.recipesToAdd!.Add(recipe);
        return clip;
    }
}
