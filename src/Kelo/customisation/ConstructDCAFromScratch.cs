using Kelo.Avatar;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Customisation;

/// <summary>
/// Builds an avatar on a new empty object: race, DNA, wardrobe and hair colour set in code, or a saved avatar
/// definition instead; logs "Is Created!" once the avatar has been built.
/// </summary>
public sealed class ConstructDCAFromScratch : Behaviour
{
    /// <summary>Race to build.</summary>
    public string raceName = "HumanFemale";
    /// <summary>Default animation controller given to the new avatar.</summary>
    public AnimatorControllerAsset? raceController;
    /// <summary>Recipes to wear, in order.</summary>
    public List<WardrobeRecipe> wardrobeItems = new();
    /// <summary>Colour of the shared colour "Hair".</summary>
    public ColorF hairColor = new(1, 0, 0, 1);
    /// <summary>When true, build from <see cref="AvatarDef"/> instead.</summary>
    public bool LoadFromAvatarDef;
    /// <summary>A saved avatar definition: the compressed text (begins with "AA*", newline separators) or JSON.</summary>
    public string AvatarDef = "";
    /// <summary>The context the new avatar looks its assets up in; null uses the current one.</summary>
    public AvatarContextBase? context;

    /// <summary>The avatar made at start, or null before.</summary>
    public AvatarComponent? Avatar { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        var holder = World!.CreateObject("Avatar");
        holder.SetActive(false);
        var avatar = holder.AddComponent<AvatarComponent>();
        avatar.Context = context;
        Avatar = avatar;
        if (LoadFromAvatarDef)
        {
            avatar.DefaultAnimationController = raceController;
            avatar.LoadAvatarDefinition(AvatarDef);
        }
        else
        {
            avatar.RacePreset = raceName;
            avatar.DefaultAnimationController = raceController;
            ConstructSteps.SetUpDnaWardrobeAndHair(avatar, wardrobeItems, hairColor);
        }
        avatar.CharacterCreated = new AvatarEvent();
        avatar.CharacterCreated.AddListener(IsCreated);
        holder.Transform.Position = ConstructSteps.AvatarPosition;
        holder.SetActive(true);
    }

    /// <summary>Called by the new avatar's character-created event: writes "Is Created!".</summary>
    public void IsCreated(AvatarData u) => Log.Info("Is Created!");
}
