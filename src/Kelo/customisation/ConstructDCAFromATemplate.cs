using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Customisation;

/// <summary>
/// Builds an avatar from a template object that carries an avatar component: race, DNA, wardrobe and hair colour
/// set in code, or a saved recipe text instead.
/// </summary>
public sealed class ConstructDCAFromATemplate : Behaviour
{
    /// <summary>Race to build.</summary>
    public string raceName = "HumanFemale";
    /// <summary>Not used by this class; kept so scenes can set it as on the scratch builder.</summary>
    public AnimatorControllerAsset? raceController;
    /// <summary>Recipes to wear, in order.</summary>
    public List<WardrobeRecipe> wardrobeItems = new();
    /// <summary>Colour of the shared colour "Hair".</summary>
    public ColorF hairColor = new(1, 0, 0, 1);
    /// <summary>The template object; it carries an avatar component.</summary>
    public SceneObject? avatarTemplate;
    /// <summary>A saved recipe text; when not empty it replaces all of the above.</summary>
    public string CharacterString = "";

    /// <summary>The avatar made at start, or null before (or when the template had none).</summary>
    public AvatarComponent? Avatar { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (avatarTemplate == null)
        {
            Log.Warning($"'{SceneObject.Name}': no avatar template to build from.");
            return;
        }
        var copy = World!.Instantiate(avatarTemplate);
        var avatar = copy.GetComponent<AvatarComponent>();
        if (avatar == null)
        {
            Log.Warning($"'{SceneObject.Name}': the avatar template '{avatarTemplate.Name}' has no avatar component.");
            return;
        }
        Avatar = avatar;
        if (string.IsNullOrEmpty(CharacterString))
        {
            avatar.RacePreset = raceName;
            ConstructSteps.SetUpDnaWardrobeAndHair(avatar, wardrobeItems, hairColor);
        }
        else avatar.LoadFromRecipeString(CharacterString, clearWardrobe: false);
        copy.Transform.Position = ConstructSteps.AvatarPosition;
        copy.SetActive(true);
    }
}

/// <summary>The set-up both construct behaviours share.</summary>
static class ConstructSteps
{
    /// <summary>Where a constructed avatar stands.</summary>
    public static readonly Vector3 AvatarPosition = new(0, 0.5f, 0);

    /// <summary>New predefined DNA with headSize 0.9, the recipes to preload, and the hair colour.</summary>
    public static void SetUpDnaWardrobeAndHair(AvatarComponent avatar, List<WardrobeRecipe> wardrobeItems, ColorF hairColor)
    {
        avatar.predefinedDNA = new PredefinedDna();
        avatar.predefinedDNA.AddDna("headSize", 0.9f);
        foreach (var recipe in wardrobeItems)
            if (recipe != null) avatar.preloadWardrobeRecipes.Add(recipe);
        avatar.SetColor("Hair", hairColor, new ColorF(0, 0, 0, 0), 0f, false);
    }
}
