using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The "from-scratch" scene: an avatar component added to a new empty object when the scene starts, set up in
/// code; its character-created event writes "Is Created!", which shows in the log panel.
/// </summary>
public static class FromScratchScene
{
    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        var context = SampleStage.Build(world, floorHeight: 0.5f);

        var builder = world.CreateObject("Construct From Scratch").AddComponent<ConstructDCAFromScratch>();
        builder.SceneObject.AddComponent<Shared.ArrivingAvatarDetail>();
        builder.raceName = "HumanFemaleDCS";
        builder.context = context;
        builder.hairColor = new ColorF(1, 0, 0, 1);
        foreach (var name in new[] { "TorsoPack1Type1a_Recipe", "LegsPack1Type2a_Recipe", "BootsPack1Type2b_Recipe" })
            if (AvatarRecipes.Find(world, name) is { } recipe) builder.wardrobeItems.Add(recipe);

        var rows = SampleStage.SidePanel(world, "From scratch", "An empty object given an avatar component").Transform;
        SampleStage.Text(rows, "Race HumanFemaleDCS, headSize 0.9,", 14f);
        SampleStage.Text(rows, "top, trousers, boots, red hair.", 14f);
        SampleStage.Text(rows, "\"Is Created!\" appears in the log.", 14f);
        LogPanels.Add(rows);
    }
}
