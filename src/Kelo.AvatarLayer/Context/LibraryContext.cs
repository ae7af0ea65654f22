using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Races;

namespace Kelo.AvatarLayer.Context;

/// <summary>
/// A context that answers from an asset index (its world's, <see cref="AvatarServices.Index"/>, unless
/// <see cref="Index"/> is set) and makes slots and overlays through a <see cref="SlotLibrary"/> and an
/// <see cref="OverlayLibrary"/> over that index.
/// </summary>
public class LibraryContext : IndexedContextBase
{
    AssetIndex? _index;
    SlotLibrary? _slots;
    OverlayLibrary? _overlays;

    /// <summary>Creates a context over the index of the world it is added to (or the one <see cref="Index"/> is set to).</summary>
    public LibraryContext() { }

    /// <summary>Creates a context over an index.</summary>
    public LibraryContext(AssetIndex index) => Index = index;

    /// <summary>
    /// The index this context answers from: the one set, else its world's (taken at the first use); setting it
    /// points both libraries at it too. A context that is in no world and was given no index throws
    /// <see cref="Kelo.Engine.Core.EngineUsageException"/>.
    /// </summary>
    public AssetIndex Index
    {
        get => _index ??= AvatarServices.Of(RequireWorld()).Index;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _index = value;
            if (_slots != null) _slots.Index = value;
            if (_overlays != null) _overlays.Index = value;
        }
    }

    /// <inheritdoc />
    protected override AssetIndex AssetsIndex => Index;

    /// <summary>Makes slot instances.</summary>
    public SlotLibrary slotLibrary => _slots ??= new SlotLibrary(Index);

    /// <summary>Makes overlay instances.</summary>
    public OverlayLibrary overlayLibrary => _overlays ??= new OverlayLibrary(Index);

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
