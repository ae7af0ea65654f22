using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Customizer;

/// <summary>
/// The "customizer" scene: an avatar of race "HumanMaleDCS" in a shirt, trousers and boots, the orbit camera on
/// its chest, and the customizer screen: "Wardrobe", "Colors", "Face" and "Body" show one panel at a time
/// (drop-downs per wardrobe slot, drop-downs per shared colour, one slider per face or body DNA value), "Male"
/// and "Female" switch the race. The face panel takes the DNA values whose names hold one of
/// <see cref="FaceMarkers"/>, the body panel every other one, so each value is in exactly one of the two.
/// </summary>
public static class CustomizerScene
{
    /// <summary>Name fragments of the face DNA values (matched against lower-cased names).</summary>
    public static readonly IReadOnlyList<string> FaceMarkers = new[]
    {
        "head", "ears", "nose", "chin", "mandible", "jaws", "cheek", "forehead", "lips", "mouth", "eye",
    };

    /// <summary>Whether a DNA value is the face's: its lower-cased name holds one of <see cref="FaceMarkers"/>.</summary>
    public static bool IsFace(string dnaName)
    {
        ArgumentNullException.ThrowIfNull(dnaName);
        foreach (var marker in FaceMarkers)
            if (dnaName.Contains(marker, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The clothes the avatar starts in.</summary>
    public static readonly IReadOnlyList<string> StartingWardrobe = new[]
    {
        "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe",
    };

    /// <summary>The shared colours the avatar is given as its own, so each has a colour row.</summary>
    public static readonly IReadOnlyList<string> OwnColors = new[]
    {
        "Skin", "Hair", "Eyes", "HelmColor", "TorsoColor", "LegsColor", "GlovesColor", "BootsColor",
    };

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 2, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        SceneStage.Sun(world, 35, 220, 0.85f);
        var camera = SceneStage.MainCamera(world, 40f);
        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        foreach (var name in StartingWardrobe)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);
        if (AvatarServices.Of(world).Index.Get<RaceData>(AssetKind.Race, CharacterCreator.MaleRace) is { } race)
            foreach (var name in OwnColors)
                if (race.GetDefaultColor(name) is { } c) avatar.SetColor(c.Clone());
        AvatarDetail.OnScreen(avatarObject);

        // The avatar faces +Z: the camera starts on that side, a little above the chest, looking down a little.
        camera.Transform.Rotation = Conventions.FromEuler(6, 180, 0);
        var orbit = camera.SceneObject.AddComponent<MouseOrbitImproved>();
        orbit.target = avatarObject.Transform;
        orbit.TargetBone = targetOpts.Chest;
        orbit.distance = 3f;
        orbit.distanceMin = 0.6f;

        var controllerObject = world.CreateObject("Customizer");
        controllerObject.SetActive(false);
        var customizer = controllerObject.AddComponent<StTestCustomizerDD>();
        customizer.Avatar = avatar;
        customizer.Orbitor = orbit;
        customizer.ColorTables.AddRange(DefaultContentTables(world));
        customizer.FallbackColors = customizer.ColorTables.FirstOrDefault(t => t.Name == "ClothingColors");
        CustomizerPanels.Build(world, customizer, male => SwitchRace(avatar, male), FaceMarkers);
        controllerObject.AddComponent<CustomizerRefresh>().Customizer = customizer;
        controllerObject.SetActive(true);
    }

    static IEnumerable<SharedColorTable> DefaultContentTables(World world) =>
        AvatarServices.Of(world).Index.GetAll<SharedColorTable>(AssetKind.SharedColorTable);

    /// <summary>
    /// Switches to the male (true) or female race, keeping the colours; each worn recipe is swapped for the other
    /// race's one of the same garment ("TorsoMalePack1Type1a_Recipe" and "TorsoPack1Type1a_Recipe"), so the
    /// outfit carries over. The DNA starts from the race's own.
    /// </summary>
    public static void SwitchRace(AvatarComponent avatar, bool male)
    {
        var race = male ? CharacterCreator.MaleRace : CharacterCreator.FemaleRace;
        if (avatar.ActiveRaceName == race) return;
        var worn = avatar.GetWornRecipes().Select(r => r.name).ToList();
        avatar.ChangeRace(race);
        foreach (var name in worn)
        {
            var other = male ? name.Replace("Pack1", "MalePack1", StringComparison.Ordinal) : name.Replace("MalePack1", "Pack1", StringComparison.Ordinal);
            if (AvatarServices.Of(avatar.World!).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, other) is { } recipe) avatar.SetSlot(recipe);
        }
    }
}
