using Kelo.AvatarLayer.Building;
using Kelo.Customisation;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Customizer;

/// <summary>
/// Keeps the shown panel of the customizer screen in step with the avatar after a rebuild: a race change gives
/// the avatar new DNA sets and other recipes, so a shown DNA panel is rebuilt and shown drop-downs are set up
/// again; a wardrobe change brings colours into the build or takes them out, so shown colour rows are set up
/// again. The panels themselves only rebuild when they are shown.
/// </summary>
public sealed class CustomizerRefresh : Behaviour
{
    /// <summary>The screen's controller.</summary>
    public StTestCustomizerDD? Customizer;

    readonly Action<AvatarData> _updated;
    readonly Action<AvatarData> _recipeUpdated;
    string _race = "";
    bool _raceChanged;

    /// <summary>Creates the behaviour with its handlers made once.</summary>
    public CustomizerRefresh()
    {
        _updated = Updated;
        _recipeUpdated = RecipeUpdated;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Customizer?.Avatar?.CharacterUpdated.AddListener(_updated);
        Customizer?.Avatar?.RecipeUpdated.AddListener(_recipeUpdated);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Customizer?.Avatar?.CharacterUpdated.RemoveListener(_updated);
        Customizer?.Avatar?.RecipeUpdated.RemoveListener(_recipeUpdated);
    }

    void Updated(AvatarData data)
    {
        var race = Customizer?.Avatar?.ActiveRaceName ?? "";
        _raceChanged = _race.Length > 0 && race != _race;
        _race = race;
    }

    // Raised after the character-updated event of the same build.
    void RecipeUpdated(AvatarData data)
    {
        var c = Customizer;
        if (c?.Avatar == null) return;
        if (_raceChanged)
        {
            if (Shown(c.faceEditor)) c.faceEditor!.Initialize(c.Avatar);
            if (Shown(c.bodyEditor)) c.bodyEditor!.Initialize(c.Avatar);
            if (c.wardrobeDropdownPanel is { ActiveSelf: true }) c.SetUpWardrobeDropdowns();
        }
        if (c.colorDropdownPanel is { ActiveSelf: true }) c.SetUpColorDropdowns();
    }

    static bool Shown(Kelo.AvatarLayer.Samples.IDnaPanel? panel) => panel?.SceneObject.Transform.Parent?.SceneObject.ActiveSelf == true;
}
