using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;

namespace Kelo.Context;

/// <summary>
/// The scene's asset context: when it starts it becomes the avatar layer's current context in its world (the last
/// one of that world to start wins; nothing clears it), and from then on every race, slot, overlay, DNA, animator
/// controller and recipe look-up of that world's avatars is answered from the world's asset index
/// (<see cref="AvatarServices.Index"/>). It keeps no state or cache: each call goes straight to the index. Races
/// are found by name only: the look-ups by name hash throw. A context in no world throws at its first look-up.
/// </summary>
public sealed class KeloGlobalContext : IndexedContextBase
{
    const string SlotMissing = "KeloGlobalContext: Unable to find SlotDataAsset: ";
    const string OverlayMissing = "KeloGlobalContext: Unable to find OverlayDataAsset: ";

    AssetIndex Index => AvatarServices.Of(RequireWorld()).Index;

    /// <summary>Always its world's index.</summary>
    protected override AssetIndex AssetsIndex => Index;

    /// <summary>Makes this context the current one of its world.</summary>
    protected override void Start() => MakeCurrent();

    /// <summary>The race of a name, or null (the same look-up as <see cref="GetRace(string)"/>).</summary>
    public override RaceData? HasRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? HasRace(int nameHash) => throw new NotImplementedException();

    /// <summary>The race of a name, or null.</summary>
    public override RaceData? GetRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? GetRace(int nameHash) => throw new NotImplementedException("GetRace(int nameHash)");

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? GetRaceWithUpdate(int nameHash, bool allowUpdate) => throw new NotImplementedException("KeloGlobalContext.GetRaceWithUpdate");

    /// <summary>A new slot instance of the slot asset of a name; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override SlotInstance InstantiateSlot(string name) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, name) ?? throw new ResourceNotFoundException(SlotMissing + name));

    /// <summary>A new slot instance of the slot asset of a name hash; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override SlotInstance InstantiateSlot(int nameHash) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, nameHash) ?? throw new ResourceNotFoundException(SlotMissing + nameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A new overlay instance of the overlay asset of a name; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override OverlayInstance InstantiateOverlay(string name) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, name) ?? throw new ResourceNotFoundException(OverlayMissing + name));

    /// <summary>A new overlay instance of the overlay asset of a name hash; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override OverlayInstance InstantiateOverlay(int nameHash) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, nameHash) ?? throw new ResourceNotFoundException(OverlayMissing + nameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
