using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Context;
using Kelo.Crowd;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using static Kelo.Crowd.KeloCrowdRandomSet;

namespace Kelo.Benchmarks.Crowd;

/// <summary>
/// <c>Apply</c> of a six-element set: body with skin, a required hair, a helmet behind a "!" condition, a torso
/// with two random overlays, legs with a fixed colour and an inverse channel colour, boots sharing the legs'
/// overlay list. Target: under 20 µs, allocating only the recipe's new slot list, slots, overlays and their
/// colour data (no working sets or strings of its own).
/// </summary>
[MemoryDiagnoser]
public class CrowdApplyBenchmark
{
    AvatarData _data = null!;
    CrowdRaceData _set = null!;
    SlotLibrary _slots = null!;
    OverlayLibrary _overlays = null!;
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal) { "Winter" };
    readonly RandomSource _random = new(1);

    /// <summary>Makes the index, the libraries and the set once.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var index = new AssetIndex();
        foreach (var s in new[] { "Body", "Hair", "Helm", "Torso", "Legs", "Boots" }) index.AddAsset(AssetKind.SlotAsset, s, "", new SlotAsset(s));
        foreach (var o in new[] { "Skin", "Dye", "Cloth", "Trim" }) index.AddAsset(AssetKind.OverlayAsset, o, "", new OverlayAsset(o));
        _slots = new SlotLibrary(index);
        _overlays = new OverlayLibrary(index);
        _data = new SceneObject("Avatar").AddComponent<AvatarData>();
        CrowdOverlayData O(string id, OverlayType type) => new() { overlayID = id, overlayType = type, minRGB = new(0.2f, 0.2f, 0.2f, 1), maxRGB = new(0.9f, 0.8f, 0.7f, 1), hairColorMultiplier = 1 };
        CrowdSlotData S(string id, params CrowdOverlayData[] o) => new() { slotID = id, overlayElements = o.Select(x => new CrowdOverlayElement { possibleOverlays = new[] { x } }).ToArray() };
        var legsTrim = O("Trim", OverlayType.Color);
        legsTrim.colorChannelUse = ChannelUse.InverseColor;
        legsTrim.colorChannel = 1;
        var boots = S("Boots", O("Dye", OverlayType.Texture));
        boots.useSharedOverlayList = true;
        boots.overlayListSource = 4;
        _set = new CrowdRaceData
        {
            raceID = "Bench",
            slotElements = new[]
            {
                new CrowdSlotElement { possibleSlots = new[] { S("Body", O("Skin", OverlayType.Skin)) } },
                new CrowdSlotElement { requirement = "Body", possibleSlots = new[] { S("Hair", O("Dye", OverlayType.Hair)), S("Hair", O("Dye", OverlayType.Hair)) } },
                new CrowdSlotElement { condition = "!NoHelmets", possibleSlots = new[] { S("Helm", O("Dye", OverlayType.Color)) } },
                new CrowdSlotElement { possibleSlots = new[] { S("Torso", O("Cloth", OverlayType.Random), O("Cloth", OverlayType.Random)) } },
                new CrowdSlotElement { possibleSlots = new[] { S("Legs", O("Dye", OverlayType.Color), legsTrim) } },
                new CrowdSlotElement { possibleSlots = new[] { boots } },
            },
        };
    }

    /// <summary>One Apply.</summary>
    [Benchmark]
    public SlotInstance?[] Apply()
    {
        KeloCrowdRandomSet.Apply(_data, _set, ColorF.White, ColorF.Black, ColorF.Clear, _keywords, _slots, _overlays, _random);
        return _data.recipe.slotDataList;
    }
}
