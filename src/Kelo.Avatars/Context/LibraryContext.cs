using Kelo.Avatars.Assets;
using Kelo.Avatars.Races;

namespace Kelo.Avatars.Context;

/// <summary>
/// A context that answers from an asset index (the process-wide one unless <see cref="Index"/> is set) and makes
/// slots and overlays through a <see cref="SlotLibrary"/> and an <see cref="OverlayLibrary"/> over that index.
/// </summary>
public class LibraryContext : IndexedContextBase
{
    AssetIndex _index = AssetIndex.Instance;

    /// <summary>Creates a context over the process-wide index.</summary>
    public LibraryContext()
    {
        slotLibrary = new SlotLibrary(_index);
        overlayLibrary = new OverlayLibrary(_index);
    }

    /// <summary>The index this context answers from; setting it points both libraries at it too.</summary>
    public AssetIndex Index
    {
        get => _index;
        set
        {
            _index = value;
            slotLibrary.Index = value;
            overlayLibrary.Index = value;
        }
    }

    /// <inheritdoc />
    protected override AssetIndex AssetsIndex => _index;

    /// <summary>Makes slot instances.</summary>
    public SlotLibrary slotLibrary { get; }

    /// <summary>Makes overlay instances.</summary>
    public OverlayLibrary overlayLibrary { get; }

    /// <inheritdoc />
    public override RaceData? HasRace(string name) => GetRace(name);
    /// <inheritdoc />
    public override RaceData? HasRace(int nameHash) => GetRace(nameHash);
    /// <inheritdoc />
    public override RaceData? GetRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);
    /// <inheritdoc />
    public override RaceData? GetRace(int nameHash) => Index.Get<RaceData>(AssetKind.Race, nameHash);
    /// <inheritdoc />
    public override RaceData? GetRaceWithUpdate(int nameHash, bool allowUpdate) => GetRace(nameHash);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(string name) => slotLibrary.InstantiateSlot(name);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(int nameHash) => slotLibrary.InstantiateSlot(nameHash);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(string name) => overlayLibrary.InstantiateOverlay(name);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(int nameHash) => overlayLibrary.InstantiateOverlay(nameHash);
}
