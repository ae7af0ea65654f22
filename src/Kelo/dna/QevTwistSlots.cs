using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;

namespace Kelo.Dna;

/// <summary>
/// The slots that bind the twist slot scripts on the qev races: "qev Forearms And Calves" calls
/// <see cref="QevArmLowerLegTwistSlotScript"/>, "qev Upper Arms And Thighs" calls
/// <see cref="QevShoulderUpperLegTwistSlotScript"/>. They draw nothing (the race's body does); every race of an
/// index that wears a generated qev body gets both as base slots, the upper-arm slot first. Both scripts drive
/// the upper-arm and thigh twist bones, so the order decides who has the last word: the qev twist component is
/// then added after the package twist component in each build, runs after it in the late update and gives all
/// eight twist bones its own turns; the package component shows on those four bones only while the qev one is
/// switched off.
/// </summary>
public static class QevTwistSlots
{
    /// <summary>The slot bound to the lower-arm and calf twist script.</summary>
    public const string ForearmsAndCalves = "qev Forearms And Calves";

    /// <summary>The slot bound to the upper-arm and thigh twist script.</summary>
    public const string UpperArmsAndThighs = "qev Upper Arms And Thighs";

    /// <summary>Registers the two slots in an index (unless there) and adds them to its qev races' base slots once.</summary>
    public static void AddTo(AssetIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        AddSlot(index, ForearmsAndCalves, new QevArmLowerLegTwistSlotScript());
        AddSlot(index, UpperArmsAndThighs, new QevShoulderUpperLegTwistSlotScript());
        foreach (var race in index.GetAll<RaceData>(AssetKind.Race))
        {
            if (race.BodyKind is not (BodyKind.QevMale or BodyKind.QevFemale)) continue;
            foreach (var slot in new[] { UpperArmsAndThighs, ForearmsAndCalves })
                if (!race.BaseSlots.Contains(slot)) race.BaseSlots.Add(slot);
        }
    }

    static void AddSlot(AssetIndex index, string name, SlotScript script)
    {
        if (index.Has(AssetKind.SlotAsset, name)) return;
        var slot = new SlotAsset(name);
        slot.DnaAppliedScripts.Add(script);
        index.AddAsset(AssetKind.SlotAsset, name, "", slot);
    }
}
