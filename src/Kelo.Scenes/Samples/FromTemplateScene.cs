using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The "from-template" scene: an avatar built by copying a template object that carries an avatar component, its
/// race, DNA (a large head), wardrobe and red hair set in code when the scene starts.
/// </summary>
public static class FromTemplateScene
{
    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        var context = SampleStage.Build(world, floorHeight: 0.5f);

        // The template stays out of the scene: a detached, inactive object copied when the behaviour starts.
        var template = new SceneObject("Avatar Template");
        template.AddComponent<AvatarComponent>().Context = context;
        AvatarDetail.OnScreen(template);
        template.SetActive(false);

        var builder = world.CreateObject("Construct From A Template").AddComponent<ConstructDCAFromATemplate>();
        builder.avatarTemplate = template;
        builder.raceName = "HumanMaleDCS";
        builder.hairColor = new ColorF(0.85f, 0.12f, 0.08f);
        foreach (var name in new[] { "TorsoMalePack1Type2a_Recipe", "LegsMalePack1Type1b_Recipe", "BootsMalePack1Type1a_Recipe" })
            if (AvatarRecipes.Find(world, name) is { } recipe) builder.wardrobeItems.Add(recipe);

        var rows = SampleStage.SidePanel(world, "From a template", "A template object copied and set up in code").Transform;
        SampleStage.Text(rows, "Race HumanMaleDCS, headSize 0.9,", 14f);
        SampleStage.Text(rows, "shirt, trousers, boots, red hair.", 14f);
        LogPanels.Add(rows);
    }
}

/// <summary>Finds the app's wardrobe recipes by name for scene set-up.</summary>
static class AvatarRecipes
{
    public static WardrobeRecipe? Find(World world, string name) =>
        Kelo.AvatarLayer.Context.AvatarServices.Of(world).Index.Get<WardrobeRecipe>(Kelo.AvatarLayer.Context.AssetKind.WardrobeRecipe, name);
}

/// <summary>Puts a log panel as a row of a side panel.</summary>
static class LogPanels
{
    public static LogPanel Add(Transform rows) => SampleStage.Row(rows, "Log Panel", 200f).AddComponent<LogPanel>();
}
