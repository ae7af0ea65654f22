using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;
using Kelo.Sequencing;

using Kelo.Testing;

namespace Kelo.Tests.Sequencing;

/// <summary>
/// A tiny world with its own asset index: races "Man" and "Woman" on a three-bone skeleton with one triangle
/// body each, humanoid DNA, a skin colour, and recipes "ShirtA", "ShirtB" (chest) and "Boots" (feet) for
/// both; one built avatar of the man, and a director in the world. No generated body is needed.
/// </summary>
sealed class SequencingFixture
{
    public static readonly ColorF Skin = new(0.8f, 0.6f, 0.5f, 1f);

    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;
    public readonly AvatarComponent Avatar;
    public readonly Director Director;
    public readonly WardrobeRecipe ShirtA, ShirtB, Boots;

    public SequencingFixture(bool buildAvatar = true)
    {
        KeloSequenceTypes.Register();
        Index.AddAsset(AssetKind.Race, "Man", "", MakeRace("Man"));
        Index.AddAsset(AssetKind.Race, "Woman", "", MakeRace("Woman"));
        ShirtA = AddRecipe("ShirtA", "Chest");
        ShirtB = AddRecipe("ShirtB", "Chest");
        Boots = AddRecipe("Boots", "Feet");
        Context = World.CreateObject("Context").AddComponent<LibraryContext>();
        Context.Index = Index;

        var avatarObject = World.CreateObject("Avatar");
        avatarObject.SetActive(false);
        Avatar = avatarObject.AddComponent<AvatarComponent>();
        Avatar.Context = Context;
        Avatar.RacePreset = "Man";
        if (buildAvatar) { avatarObject.SetActive(true); Step(); }

        Director = World.CreateObject("Director").AddComponent<Director>();
    }

    WardrobeRecipe AddRecipe(string name, string slot)
    {
        var recipe = new WardrobeRecipe(name, slot) { Piece = TinyAvatars.TrianglePiece(name + "Piece", "Skin") };
        Index.AddAsset(AssetKind.WardrobeRecipe, name, "", recipe);
        return recipe;
    }

    static RaceData MakeRace(string name) => TinyAvatars.Race(name, "Small", name + "Body", Skin);

    /// <summary>Puts a sequence of one track on the director, bound to the avatar (or to <paramref name="binding"/>).</summary>
    public T Use<T>(T track, float duration = 100f, object? binding = null, bool bindAvatar = true) where T : Track
    {
        var sequence = new Sequence { Duration = duration };
        sequence.AddTrack(track);
        Director.Sequence = sequence;
        Director.SetBinding(track, bindAvatar ? binding ?? Avatar : binding);
        return track;
    }

    public void Step(float dt = 1 / 60f) => World.Step(dt);

    public void Steps(int count, float dt = 1 / 60f)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    public ColorF SkinNow => Avatar.GetEffectiveColor("Skin")!.Color;

    public float HeadSize => Avatar.GetDnaValue("headSize")!.Value;

    public static KeloColorClip ColorClip(float start, float duration, ColorF color, string name = "Skin") =>
        new() { Start = start, Duration = duration, template = new KeloColorBehaviour { sharedColorName = name, color = color } };

    public static KeloDnaClip DnaClip(float start, float duration, bool rebuild, params (string Name, float Value)[] values)
    {
        var clip = new KeloDnaClip { Start = start, Duration = duration };
        clip.template.rebuildImmediately = rebuild;
        foreach (var (n, v) in values) clip.template.dnaValues.Add(new KeloDnaBehaviour.DnaTuple(n, v));
        return clip;
    }
}
