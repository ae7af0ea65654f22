using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The "save-load" scene: one avatar with the save-and-load sample's Generate, Save and Load buttons, its two
/// choice toggles and a bar chart of the five recorded sizes, and below them the avatar file controls. It opens on
/// a random avatar that is saved as soon as it is built.
/// </summary>
public static class SaveLoadScene
{
    /// <summary>Builds the scene, saving where the app told the world to.</summary>
    public static void Build(World world) => Build(world, null);

    /// <summary>Builds the scene with a given save store (null: the one the app gave the world, if any).</summary>
    public static SaveAndLoadSample Build(World world, AvatarSaves? saves)
    {
        var context = SampleStage.Build(world);

        var holder = world.CreateObject("Kelo");
        var avatar = holder.AddComponent<AvatarComponent>();
        AvatarDetail.OnScreen(holder);
        avatar.RacePreset = "HumanFemaleDCS";
        avatar.Context = context;
        var randomizer = world.CreateObject("Random Avatar Generator").AddComponent<RandomAvatarGenerator>();

        var sample = world.CreateObject("Save And Load Sample").AddComponent<SaveAndLoadSample>();
        sample.Avatar = avatar;
        sample.Randomizer = randomizer;
        sample.useCompressedString = true;

        var rows = SampleStage.SidePanel(world, "Save and load", "Keeps the avatar as three texts at once").Transform;
        SampleStage.Button(rows, "Generate", sample.GenerateANewKelo);
        SampleStage.Button(rows, "Save", sample.SaveKelo);
        sample.LoadButton = SampleStage.Button(rows, "Load", sample.LoadKelo);
        sample.LoadButton.Interactable = false;
        SampleStage.Toggle(rows, "Load from the compressed text", sample.useCompressedString, on => sample.useCompressedString = on);
        SampleStage.Toggle(rows, "Load from the JSON definition", sample.useAvatarDefinition, on => sample.useAvatarDefinition = on);
        SampleStage.Row(rows, "Size Chart", 150f).AddComponent<SizeChart>().Sample = sample;
        AvatarFileControls.AddTo(rows, avatar, saves);
        world.CreateObject("First Save").AddComponent<FirstSave>().Sample = sample;
        return sample;
    }

    /// <summary>Opens the scene on a random avatar, saved once built, so the chart has numbers from the start.</summary>
    sealed class FirstSave : Behaviour
    {
        public SaveAndLoadSample? Sample;

        protected override void Start()
        {
            if (Sample?.Avatar is not { } avatar) return;
            Sample.GenerateANewKelo();
            avatar.CharacterCreated.AddListener(_ => Sample.SaveKelo());
        }
    }
}
