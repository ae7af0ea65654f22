using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The "save-load" scene: one avatar with the save-and-load sample's Generate, Save and Load buttons, its two
/// choice toggles and a bar chart of the five recorded sizes, and below them the avatar file controls.
/// </summary>
public static class SaveLoadScene
{
    /// <summary>Builds the scene; <paramref name="saves"/> overrides the save folder (tests).</summary>
    public static void Build(World world) => Build(world, null);

    /// <summary>Builds the scene with a given save store (null: the user's data folder).</summary>
    public static SaveAndLoadSample Build(World world, AvatarSaves? saves)
    {
        SampleStage.Build(world);

        var holder = world.CreateObject("Kelo");
        holder.Transform.Rotation = Quaternion.Identity;
        var avatar = holder.AddComponent<AvatarComponent>();
        avatar.RacePreset = "HumanFemaleDCS";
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
        return sample;
    }
}
