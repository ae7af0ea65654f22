using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// The behaviour behind the character-creation screen: thirteen body sliders, each writing one humanoid DNA value
/// and rebuilding the avatar; a male / female race switch; thirty wardrobe handlers, each wearing the male and
/// then the female recipe of a pair (only the one the active race may wear takes). After every rebuild the
/// avatar's character-updated event brings all thirteen values back into the sliders.
/// <para>
/// Rebuilds are requests that the avatar merges, so a drag that moves a slider several times in one frame costs
/// one rebuild. While the sliders are refreshed the handlers ignore their value-changed events: a value the
/// slider shows clamped (DNA outside 0..1) is not written back, and the refresh never starts another rebuild.
/// A slider moved before the first rebuild uses the avatar's setter table of the moment.
/// </para>
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep the creator's camelCase names
public sealed class CharacterCreator : Kelo.Engine.Scene.Behaviour
{
    /// <summary>The male race's name.</summary>
    public const string MaleRace = "HumanMaleDCS";

    /// <summary>The female race's name.</summary>
    public const string FemaleRace = "HumanFemaleDCS";

    /// <summary>The avatar being edited.</summary>
    public AvatarComponent? avatar;
    /// <summary>The slider of DNA "headSize".</summary>
    public SliderWidget? headSizeSlider;
    /// <summary>The slider of DNA "belly".</summary>
    public SliderWidget? bellySlider;
    /// <summary>The slider of DNA "breastSize".</summary>
    public SliderWidget? breastSizeSlider;
    /// <summary>The slider of DNA "armWidth".</summary>
    public SliderWidget? armWidthSlider;
    /// <summary>The slider of DNA "forearmWidth".</summary>
    public SliderWidget? forearmWidthSlider;
    /// <summary>The slider of DNA "gluteusSize".</summary>
    public SliderWidget? gluteusSizeSlider;
    /// <summary>The slider of DNA "headWidth".</summary>
    public SliderWidget? headWidthSlider;
    /// <summary>The slider of DNA "legSeparation".</summary>
    public SliderWidget? legSeparationSlider;
    /// <summary>The slider of DNA "lowerMuscle".</summary>
    public SliderWidget? lowerMuscleSlider;
    /// <summary>The slider of DNA "lowerWeight".</summary>
    public SliderWidget? lowerWeightSlider;
    /// <summary>The slider of DNA "upperMuscle".</summary>
    public SliderWidget? upperMuscleSlider;
    /// <summary>The slider of DNA "upperWeight".</summary>
    public SliderWidget? upperWeightSlider;
    /// <summary>The slider of DNA "waist".</summary>
    public SliderWidget? waistSlider;
    /// <summary>The avatar's DNA setters by name, fetched anew on every character-updated event; null until the first.</summary>
    public IReadOnlyDictionary<string, DnaSetter>? dna;

    /// <summary>The thirteen DNA names of the sliders, in the order the sliders are refreshed.</summary>
    public static readonly IReadOnlyList<string> SliderDnaNames = new[]
    {
        "headSize", "belly", "breastSize", "armWidth", "forearmWidth", "gluteusSize", "headWidth", "legSeparation", "lowerMuscle", "lowerWeight", "upperMuscle", "upperWeight", "waist",
    };

    readonly Action<AvatarData> _updated;
    readonly Action<float>[] _handlers;
    bool _refreshing;

    /// <summary>Creates the creator with its handler delegates made once, so subscribing allocates nothing per use.</summary>
    public CharacterCreator()
    {
        _updated = Updated;
        _handlers = new Action<float>[] { HeadSizeChange, BellyChange, BreastSizeChange, ArmWidthChange, ForearmWidthChange, GluteusSizeChange, HeadWidthChange, LegSeparationChange, LowerMuscleChange, LowerWeightChange, UpperMuscleChange, UpperWeightChange, WaistChange };
    }

    /// <summary>The thirteen sliders in the order of <see cref="SliderDnaNames"/> (null where none is set).</summary>
    public SliderWidget?[] Sliders() => new[] { headSizeSlider, bellySlider, breastSizeSlider, armWidthSlider, forearmWidthSlider, gluteusSizeSlider, headWidthSlider, legSeparationSlider, lowerMuscleSlider, lowerWeightSlider, upperMuscleSlider, upperWeightSlider, waistSlider };

    /// <summary>Subscribes to the avatar's character-updated event, then each slider's value-changed event.</summary>
    protected override void OnEnable()
    {
        avatar?.CharacterUpdated.AddListener(_updated);
        var sliders = Sliders();
        for (int i = 0; i < sliders.Length; i++) sliders[i]?.ValueChanged.AddListener(_handlers[i]);
    }

    /// <summary>Removes the same subscriptions in the same order.</summary>
    protected override void OnDisable()
    {
        avatar?.CharacterUpdated.RemoveListener(_updated);
        var sliders = Sliders();
        for (int i = 0; i < sliders.Length; i++) sliders[i]?.ValueChanged.RemoveListener(_handlers[i]);
    }

    /// <summary>Writes "headSize" and rebuilds.</summary>
    public void HeadSizeChange(float val) => ChangeDna("headSize", val);

    /// <summary>Writes "belly" and rebuilds.</summary>
    public void BellyChange(float val) => ChangeDna("belly", val);

    /// <summary>Writes "breastSize" and rebuilds.</summary>
    public void BreastSizeChange(float val) => ChangeDna("breastSize", val);

    /// <summary>Writes "armWidth" and rebuilds.</summary>
    public void ArmWidthChange(float val) => ChangeDna("armWidth", val);

    /// <summary>Writes "forearmWidth" and rebuilds.</summary>
    public void ForearmWidthChange(float val) => ChangeDna("forearmWidth", val);

    /// <summary>Writes "gluteusSize" and rebuilds.</summary>
    public void GluteusSizeChange(float val) => ChangeDna("gluteusSize", val);

    /// <summary>Writes "headWidth" and rebuilds.</summary>
    public void HeadWidthChange(float val) => ChangeDna("headWidth", val);

    /// <summary>Writes "legSeparation" and rebuilds.</summary>
    public void LegSeparationChange(float val) => ChangeDna("legSeparation", val);

    /// <summary>Writes "lowerMuscle" and rebuilds.</summary>
    public void LowerMuscleChange(float val) => ChangeDna("lowerMuscle", val);

    /// <summary>Writes "lowerWeight" and rebuilds.</summary>
    public void LowerWeightChange(float val) => ChangeDna("lowerWeight", val);

    /// <summary>Writes "upperMuscle" and rebuilds.</summary>
    public void UpperMuscleChange(float val) => ChangeDna("upperMuscle", val);

    /// <summary>Writes "upperWeight" and rebuilds.</summary>
    public void UpperWeightChange(float val) => ChangeDna("upperWeight", val);

    /// <summary>Writes "waist" and rebuilds.</summary>
    public void WaistChange(float val) => ChangeDna("waist", val);

    void ChangeDna(string name, float val)
    {
        if (_refreshing || avatar == null) return;
        var table = dna ?? avatar.GetDnaSetters();
        if (!table.TryGetValue(name, out var setter)) return;
        setter.Set(val);
        avatar.BuildCharacter(true);
    }

    /// <summary>Switches to "HumanMaleDCS" (true) or "HumanFemaleDCS" (false); the active race changes nothing.</summary>
    public void SwitchGender(bool male)
    {
        if (avatar == null) return;
        string race = male ? MaleRace : FemaleRace;
        if (avatar.ActiveRaceName == race) return;
        if (avatar.ChangeRace(race)) Log.Info($"Creator: race {race}");
    }

    /// <summary>After a rebuild: fetch the setter table and show the thirteen values on the sliders.</summary>
    public void Updated(AvatarData data)
    {
        if (avatar == null) return;
        dna = avatar.GetDnaSetters();
        var sliders = Sliders();
        _refreshing = true;
        try
        {
            for (int i = 0; i < sliders.Length; i++)
            {
                var slider = sliders[i];
                if (slider != null && dna.TryGetValue(SliderDnaNames[i], out var setter)) slider.Value = setter.Get();
            }
        }
        finally { _refreshing = false; }
    }

    /// <summary>Wears the first recipe in a wardrobe slot and rebuilds, then the second and rebuilds.</summary>
    void ChangeSlot(string slot, string first, string second)
    {
        if (avatar == null) return;
        avatar.SetSlot(slot, first);
        avatar.BuildCharacter(true);
        avatar.SetSlot(slot, second);
        avatar.BuildCharacter(true);
    }

    /// <summary>"Helmet": HelmMalePack1Type1a_Recipe, then HelmPack1Type1a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType1a(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type1a_Recipe", "HelmPack1Type1a_Recipe");

    /// <summary>"Helmet": HelmMalePack1Type1b_Recipe, then HelmPack1Type1b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType1b(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type1b_Recipe", "HelmPack1Type1b_Recipe");

    /// <summary>"Helmet": HelmMalePack1Type2a_Recipe, then HelmPack1Type2a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType2a(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type2a_Recipe", "HelmPack1Type2a_Recipe");

    /// <summary>"Helmet": HelmMalePack1Type2b_Recipe, then HelmPack1Type2b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType2b(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type2b_Recipe", "HelmPack1Type2b_Recipe");

    /// <summary>"Helmet": HelmMalePack1Type3a_Recipe, then HelmPack1Type3a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType3a(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type3a_Recipe", "HelmPack1Type3a_Recipe");

    /// <summary>"Helmet": HelmMalePack1Type3b_Recipe, then HelmPack1Type3b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotHelmType3b(SlotLibrary? slot) => ChangeSlot("Helmet", "HelmMalePack1Type3b_Recipe", "HelmPack1Type3b_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type1a_Recipe, then TorsoPack1Type1a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType1a(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type1a_Recipe", "TorsoPack1Type1a_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type1b_Recipe, then TorsoPack1Type1b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType1b(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type1b_Recipe", "TorsoPack1Type1b_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type2a_Recipe, then TorsoPack1Type2a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType2a(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type2a_Recipe", "TorsoPack1Type2a_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type2b_Recipe, then TorsoPack1Type2b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType2b(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type2b_Recipe", "TorsoPack1Type2b_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type3a_Recipe, then TorsoPack1Type3a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType3a(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type3a_Recipe", "TorsoPack1Type3a_Recipe");

    /// <summary>"Chest": TorsoMalePack1Type3b_Recipe, then TorsoPack1Type3b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotTorsoType3b(SlotLibrary? slot) => ChangeSlot("Chest", "TorsoMalePack1Type3b_Recipe", "TorsoPack1Type3b_Recipe");

    /// <summary>"Legs": LegsMalePack1Type1a_Recipe, then LegsPack1Type1a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType1a(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type1a_Recipe", "LegsPack1Type1a_Recipe");

    /// <summary>"Legs": LegsMalePack1Type1b_Recipe, then LegsPack1Type1b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType1b(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type1b_Recipe", "LegsPack1Type1b_Recipe");

    /// <summary>"Legs": LegsMalePack1Type2a_Recipe, then LegsPack1Type2a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType2a(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type2a_Recipe", "LegsPack1Type2a_Recipe");

    /// <summary>"Legs": LegsMalePack1Type2b_Recipe, then LegsPack1Type2b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType2b(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type2b_Recipe", "LegsPack1Type2b_Recipe");

    /// <summary>"Legs": LegsMalePack1Type3a_Recipe, then LegsPack1Type3a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType3a(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type3a_Recipe", "LegsPack1Type3a_Recipe");

    /// <summary>"Legs": LegsMalePack1Type3b_Recipe, then LegsPack1Type3b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotLegsType3b(SlotLibrary? slot) => ChangeSlot("Legs", "LegsMalePack1Type3b_Recipe", "LegsPack1Type3b_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type1a_Recipe, then GlovesPack1Type1a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType1a(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type1a_Recipe", "GlovesPack1Type1a_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type1b_Recipe, then GlovesPack1Type1b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType1b(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type1b_Recipe", "GlovesPack1Type1b_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type2a_Recipe, then GlovesPack1Type2a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType2a(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type2a_Recipe", "GlovesPack1Type2a_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type2b_Recipe, then GlovesPack1Type2b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType2b(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type2b_Recipe", "GlovesPack1Type2b_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type3a_Recipe, then GlovesPack1Type3a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType3a(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type3a_Recipe", "GlovesPack1Type3a_Recipe");

    /// <summary>"Hands": GlovesMalePack1Type3b_Recipe, then GlovesPack1Type3b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotGlovesType3b(SlotLibrary? slot) => ChangeSlot("Hands", "GlovesMalePack1Type3b_Recipe", "GlovesPack1Type3b_Recipe");

    /// <summary>"Feet": BootsMalePack1Type1a_Recipe, then BootsPack1Type1a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType1a(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type1a_Recipe", "BootsPack1Type1a_Recipe");

    /// <summary>"Feet": BootsMalePack1Type1b_Recipe, then BootsPack1Type1b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType1b(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type1b_Recipe", "BootsPack1Type1b_Recipe");

    /// <summary>"Feet": BootsMalePack1Type2a_Recipe, then BootsPack1Type2a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType2a(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type2a_Recipe", "BootsPack1Type2a_Recipe");

    /// <summary>"Feet": BootsMalePack1Type2b_Recipe, then BootsPack1Type2b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType2b(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type2b_Recipe", "BootsPack1Type2b_Recipe");

    /// <summary>"Feet": BootsMalePack1Type3a_Recipe, then BootsPack1Type3a_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType3a(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type3a_Recipe", "BootsPack1Type3a_Recipe");

    /// <summary>"Feet": BootsMalePack1Type3b_Recipe, then BootsPack1Type3b_Recipe; <paramref name="slot"/> is ignored.</summary>
    public void ChangeSlotBootsType3b(SlotLibrary? slot) => ChangeSlot("Feet", "BootsMalePack1Type3b_Recipe", "BootsPack1Type3b_Recipe");
}
#pragma warning restore IDE1006
