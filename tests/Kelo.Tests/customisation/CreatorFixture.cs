using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Customisation;
using Kelo.Dna;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

/// <summary>
/// A world with the two creator races (on the generated skeletons, with the real converters but no body meshes),
/// the sixty creator recipes, an avatar of the male race, thirteen sliders and an enabled creator bound to them.
/// The woman's default breastSize is 0.7, so a race switch shows in the sliders.
/// </summary>
sealed class CreatorFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly AvatarComponent Avatar;
    public readonly CharacterCreator Creator;
    public readonly SliderWidget[] Sliders = new SliderWidget[13];

    public CreatorFixture()
    {
        Index.AddAsset(AssetKind.Race, CharacterCreator.MaleRace, "", Race(CharacterCreator.MaleRace, female: false));
        var woman = Race(CharacterCreator.FemaleRace, female: true);
        woman.DefaultDna.AddDna("breastSize", 0.7f);
        Index.AddAsset(AssetKind.Race, CharacterCreator.FemaleRace, "", woman);
        foreach (var r in DefaultContent.CreatorRecipes()) Index.AddAsset(AssetKind.WardrobeRecipe, r.name, "", r);
        var context = World.CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = Index;

        Avatar = World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        Avatar.Context = context;
        Avatar.RacePreset = CharacterCreator.MaleRace;

        var panel = World.CreateObject("Panel");
        for (int i = 0; i < Sliders.Length; i++) Sliders[i] = World.CreateObject("Slider " + i, panel.Transform).AddComponent<SliderWidget>();

        // Set up while inactive, so the creator subscribes with its fields in place.
        var holder = new SceneObject("Creator");
        holder.SetActive(false);
        World.Add(holder);
        Creator = holder.AddComponent<CharacterCreator>();
        Creator.avatar = Avatar;
        for (int i = 0; i < 13; i++)
            typeof(CharacterCreator).GetField(CharacterCreator.SliderDnaNames[i] + "Slider")!.SetValue(Creator, Sliders[i]);
        holder.SetActive(true);
        Step();
    }

    static RaceData Race(string name, bool female)
    {
        var race = new RaceData(name)
        {
            SkeletonOverride = female ? HumanSkeleton.Female() : HumanSkeleton.Male(),
            PiecesOverride = Array.Empty<BodyPiece>(),
            AuthoredAsNeutral = true,
        };
        race.wardrobeSlots.AddRange(DefaultContent.WardrobeSlots);
        race.dnaConverterList.Add(female ? new HumanFemaleDNAConverterBehaviour() : new HumanMaleDNAConverterBehaviour());
        return race;
    }

    public void Step() => World.Step(1 / 60f);

    public SliderWidget Slider(string dnaName) => Sliders[IndexOf(dnaName)];

    public static int IndexOf(string dnaName) => ((IList<string>)CharacterCreator.SliderDnaNames).IndexOf(dnaName);

    public float Dna(string name) => Avatar.GetDnaValue(name)!.Value;
}
