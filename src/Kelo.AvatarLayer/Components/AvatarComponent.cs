using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// One avatar: its race, wardrobe (wardrobe slot to recipe), shared colours, DNA sets and the table of DNA
/// setters, and the events of its builds.
/// <para>
/// Build cycle. Every change asks for a build through <see cref="RequestBuild"/> (also under the names
/// <see cref="BuildCharacter"/>, <see cref="ForceUpdate"/> and <see cref="UpdateColors"/>; a race or wardrobe change
/// asks for one itself); requests only set flags and queue the avatar once, so
/// several requests in one frame become one build. The world's <see cref="AvatarBuildSystem"/> carries the build
/// out at the avatar-builds stage of the frame (after updates and routines, before animation), in this order:
/// </para>
/// <list type="number">
/// <item>first build only: the race preset, predefined DNA and preloaded wardrobe are taken; on the first build
///   and after a race change the skeleton and the renderers are made for the race (once per race);</item>
/// <item>every bone goes back to its rest transform (the T-pose); a build of the mesh then attaches the bones of
///   worn garments that bring their own (see <see cref="Assets.WardrobeRecipe.Chain"/>);</item>
/// <item>the race's DNA converters run with (avatar data, skeleton), in order;</item>
/// <item>DNA applied: the slot scripts of the recipe's slots, then the <see cref="DnaApplied"/> event;</item>
/// <item>the renderers: rebuilt (one skinned renderer per body piece and per worn garment) when the mesh
///   changed, recoloured when only colours changed, and in every case re-posed (bone matrices);</item>
/// <item>the events: <see cref="CharacterCreated"/> after the first build, <see cref="CharacterUpdated"/> after
///   every build, <see cref="RecipeUpdated"/> when race or wardrobe changed since the last build.</item>
/// </list>
/// <para>
/// A DNA-only build (a DNA editor, a DNA track) skips the renderers' rebuild and allocates nothing. The DNA lives
/// in the avatar's DNA sets and survives every build; only a race change replaces the sets (and so the setter
/// table, which callers fetch again after each build). Unknown race, slot or recipe names leave the avatar as it
/// was and log a warning.
/// </para>
/// </summary>
public sealed partial class AvatarComponent : Behaviour
{
    RaceData? _race;
    AvatarData? _dataField;
    AvatarBuildSystem? _system;
    Dictionary<string, DnaSetter> _setters = new(StringComparer.Ordinal);

    /// <summary>The race to build with at the first build, by name (ignored once a race is active).</summary>
    public string? RacePreset;

    /// <summary>The context used for look-ups; null uses the one current in the avatar's world (or the world's index).</summary>
    public AvatarContextBase? Context;

    /// <summary>DNA values given at the first build, on top of the race's defaults.</summary>
    public PredefinedDna? predefinedDNA;

    /// <summary>Wardrobe recipes worn from the first build on, in order (a later one for the same slot wins).</summary>
    public List<WardrobeRecipe> preloadWardrobeRecipes = new();

    /// <summary>The animation controller handed to the avatar data at the first build.</summary>
    public AnimatorControllerAsset? DefaultAnimationController;

    /// <summary>
    /// Whether the drawn skin leaves out what the garments worn hide. Trimming costs tens of milliseconds for each
    /// outfit at each level, once: worth it for the few avatars a scene shows up close, not for a crowd of people
    /// in outfits of their own, whose far forms hide the covered skin their own way.
    /// </summary>
    public bool TrimCoveredSkin = true;

    /// <summary>
    /// The finest level the garment in a wardrobe slot is drawn at, whatever finer level the body is drawn at; the
    /// skin is trimmed by the garments as drawn. A close-up on a face needs the finest skin and the collar round
    /// it, while trousers at the bottom of the frame look the same a level coarser for a third of the triangles.
    /// Takes effect at the next build or change of level.
    /// </summary>
    public readonly Dictionary<string, int> FinestLevelBySlot = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether a build leaves every renderer's bone matrices computed (<see cref="UpdateBoneMatrices"/>), for code
    /// that reads them before a frame's skinning. The skinning computes them for every drawn renderer anyway: a
    /// crowd, whose far members never draw their pieces, saves an array and a pass over the bones per piece.
    /// </summary>
    public bool UpdateBoneMatricesOnBuild = true;

    /// <summary>Raised once, after the first build.</summary>
    public AvatarEvent CharacterCreated = new();

    /// <summary>Raised after every build.</summary>
    public AvatarEvent CharacterUpdated = new();

    /// <summary>Raised after a build when the race or the wardrobe changed since the last one.</summary>
    public AvatarEvent RecipeUpdated = new();

    /// <summary>Raised in every build after the converters and the slot scripts.</summary>
    public AvatarEvent DnaApplied = new();

    /// <summary>The built state: recipe, skeleton, character values, animator, root.</summary>
    public AvatarData AvatarData => Data;

    /// <summary>The active race, or null before one is set.</summary>
    public RaceData? ActiveRace => _race;

    /// <summary>The active race's name, or the preset's before the first build, or "".</summary>
    public string ActiveRaceName => _race?.raceName ?? RacePreset ?? "";

    /// <summary>Whether the first build has happened.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>How many builds have been carried out.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The avatar's DNA sets (empty before a race is set).</summary>
    public IReadOnlyList<DnaSet> DnaSets => Data.recipe.DnaSets;

    /// <summary>
    /// The context look-ups go through: <see cref="Context"/>, else the one current in the avatar's world, else
    /// one over the world's index (with the default content under it). An avatar in no world and without a
    /// context of its own throws <see cref="EngineUsageException"/>.
    /// </summary>
    public AvatarContextBase LookupContext => Context ?? WorldContext(RequireWorld());

    static AvatarContextBase WorldContext(World world) =>
        AvatarContextBase.CurrentIn(world) ?? AvatarServices.Of(world).Fallback;

    // The avatar data sits beside the component; made on first need, so a template can be set up before it wakes.
    AvatarData Data => _dataField ??= MakeData();

    AvatarData MakeData()
    {
        var data = SceneObject.GetComponent<AvatarData>() ?? SceneObject.AddComponent<AvatarData>();
        data.Avatar = this;
        return data;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _ = Data;
        if (World != null) _system = AvatarBuildSystem.For(World);
    }

    /// <inheritdoc />
    // One built before it started (made and built in the same frame, as a crowd's members are) is not built again.
    protected override void Start()
    {
        if (!IsCreated) RequestBuild(BuildFlags.All);
    }

    /// <summary>
    /// The table from DNA name to DNA setter of the current DNA sets (the first set that has a name wins).
    /// The table is replaced when the sets are (race change): fetch it again after each build.
    /// </summary>
    public IReadOnlyDictionary<string, DnaSetter> GetDnaSetters() => _setters;

    /// <summary>The current value of a DNA name, or null.</summary>
    public float? GetDnaValue(string name) => _setters.TryGetValue(name, out var s) ? s.Get() : null;

    /// <summary>Sets a DNA value by name without rebuilding; returns false (and changes nothing) for an unknown name.</summary>
    public bool SetDnaValue(string name, float value)
    {
        if (!_setters.TryGetValue(name, out var s)) return false;
        s.Set(value);
        return true;
    }

    /// <summary>Switches race, keeping what <paramref name="options"/> says, and asks for a full build.</summary>
    public bool ChangeRace(string raceName, RaceChangeOptions options = RaceChangeOptions.Default)
    {
        var race = LookupContext.GetRace(raceName);
        if (race == null)
        {
            Log.Warning($"Avatar '{SceneObject?.Name}': unknown race '{raceName}'; the avatar is unchanged.");
            return false;
        }
        ChangeRace(race, options);
        return true;
    }

    /// <summary>Switches to a race object, keeping what <paramref name="options"/> says, and asks for a full build.</summary>
    public void ChangeRace(RaceData race, RaceChangeOptions options = RaceChangeOptions.Default)
    {
        ArgumentNullException.ThrowIfNull(race);
        var oldSets = Data.recipe.DnaSets.ToList();
        SetRace(race);
        if ((options & RaceChangeOptions.KeepDna) != 0) CopyDnaByName(oldSets);
        if ((options & RaceChangeOptions.KeepWardrobe) == 0) _wardrobe.Clear();
        else
            foreach (var slot in _wardrobe.Keys.ToList())
                if (!_wardrobe[slot].IsCompatibleWith(race.raceName) || !race.wardrobeSlots.Contains(slot)) _wardrobe.Remove(slot);
        if ((options & RaceChangeOptions.KeepColors) == 0) _colors.Clear();
        if ((options & RaceChangeOptions.UseDefaultWardrobe) != 0) WearDefaultWardrobe(race);
        RequestBuild(BuildFlags.All);
    }

    void SetRace(RaceData race)
    {
        _race = race;
        _recipeChanged = true;
        var recipe = Data.recipe;
        recipe.raceData = race;
        recipe.DnaSets.Clear();
        if (race.UsesHumanoidDna) recipe.DnaSets.Add(new HumanoidDna());
        foreach (var asset in race.ExtraDna) recipe.DnaSets.Add(asset.CreateSet());
        RebuildSetterTable();
        foreach (var (name, value) in race.DefaultDna.Values) SetDnaValue(name, value);
        recipe.slotDataList = MakeBaseSlots(race);
    }

    SlotInstance?[] MakeBaseSlots(RaceData race)
    {
        var slots = new SlotInstance?[race.BaseSlots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            try { slots[i] = LookupContext.InstantiateSlot(race.BaseSlots[i]); }
            catch (ResourceNotFoundException ex) { Log.Warning($"Race '{race.raceName}': {ex.Message}"); }
        }
        return slots;
    }

    void CopyDnaByName(List<DnaSet> from)
    {
        foreach (var set in from)
            for (int i = 0; i < set.Count; i++)
                SetDnaValue(set.Names[i], set.GetValue(i));
    }

    void RebuildSetterTable()
    {
        var table = new Dictionary<string, DnaSetter>(StringComparer.Ordinal);
        foreach (var set in Data.recipe.DnaSets)
            for (int i = 0; i < set.Count; i++)
                table.TryAdd(set.Names[i], new DnaSetter(set.Names[i], set, i));
        _setters = table;
    }

    // The first build: take the preset race, then predefined DNA and preloaded wardrobe.
    bool PrepareFirstBuild()
    {
        if (_race == null)
        {
            if (string.IsNullOrEmpty(RacePreset))
            {
                Log.Warning($"Avatar '{SceneObject.Name}' has no race to build.");
                return false;
            }
            var race = LookupContext.GetRace(RacePreset);
            if (race == null)
            {
                Log.Warning($"Avatar '{SceneObject.Name}': unknown race '{RacePreset}'; nothing is built.");
                return false;
            }
            SetRace(race);
            if (preloadWardrobeRecipes.Count == 0) WearDefaultWardrobe(race);
        }
        if (predefinedDNA != null)
            foreach (var (name, value) in predefinedDNA.Values) SetDnaValue(name, value);
        foreach (var r in preloadWardrobeRecipes) SetSlot(r);
        if (DefaultAnimationController != null) Data.AnimatorController = DefaultAnimationController;
        else if (_race!.DefaultAnimatorController is { } n) Data.AnimatorController = LookupContext.GetAnimatorController(n);
        return true;
    }

    void WearDefaultWardrobe(RaceData race)
    {
        foreach (var name in race.DefaultWardrobe) SetSlot(name);
    }
}

/// <summary>What a race change keeps.</summary>
[Flags]
public enum RaceChangeOptions
{
    /// <summary>Nothing: new race defaults for DNA, no wardrobe, no colours of the avatar's own.</summary>
    None = 0,
    /// <summary>Carry DNA values over by name.</summary>
    KeepDna = 1,
    /// <summary>Keep the worn recipes the new race may wear.</summary>
    KeepWardrobe = 2,
    /// <summary>Keep the avatar's shared colours.</summary>
    KeepColors = 4,
    /// <summary>Wear the new race's default wardrobe on top.</summary>
    UseDefaultWardrobe = 8,
    /// <summary>The default: keep wearable recipes and colours; DNA starts from the new race's defaults.</summary>
    Default = KeepWardrobe | KeepColors,
}
