using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Context;

/// <summary>Makes slot instances from the slot assets of an index.</summary>
public sealed class SlotLibrary
{
    /// <summary>Creates a library over an index.</summary>
    public SlotLibrary(AssetIndex index) => Index = index ?? throw new ArgumentNullException(nameof(index));

    /// <summary>The index the slots come from.</summary>
    public AssetIndex Index { get; set; }

    /// <summary>A new slot instance by name; a missing asset throws <see cref="ResourceNotFoundException"/>.</summary>
    public SlotInstance InstantiateSlot(string name) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, name) ?? throw new ResourceNotFoundException("Unable to find SlotDataAsset: " + name));

    /// <summary>A new slot instance by name hash.</summary>
    public SlotInstance InstantiateSlot(int nameHash) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, nameHash) ?? throw new ResourceNotFoundException("Unable to find SlotDataAsset: " + nameHash));

    /// <summary>A new slot instance by name that uses <paramref name="overlayList"/> itself as its overlay list.</summary>
    public SlotInstance InstantiateSlot(string name, List<OverlayInstance> overlayList)
    {
        var s = InstantiateSlot(name);
        s.OverlayList = overlayList;
        return s;
    }

    /// <summary>Whether the index has a slot asset of this name.</summary>
    public bool HasSlot(string name) => Index.Has(AssetKind.SlotAsset, name);
}

/// <summary>Makes overlay instances from the overlay assets of an index.</summary>
public sealed class OverlayLibrary
{
    /// <summary>Creates a library over an index.</summary>
    public OverlayLibrary(AssetIndex index) => Index = index ?? throw new ArgumentNullException(nameof(index));

    /// <summary>The index the overlays come from.</summary>
    public AssetIndex Index { get; set; }

    /// <summary>A new overlay instance by name; a missing asset throws <see cref="ResourceNotFoundException"/>.</summary>
    public OverlayInstance InstantiateOverlay(string name) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, name) ?? throw new ResourceNotFoundException("Unable to find OverlayDataAsset: " + name));

    /// <summary>A new overlay instance by name hash.</summary>
    public OverlayInstance InstantiateOverlay(int nameHash) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, nameHash) ?? throw new ResourceNotFoundException("Unable to find OverlayDataAsset: " + nameHash));

    /// <summary>A new overlay instance by name whose main colour starts as <paramref name="color"/>.</summary>
    public OverlayInstance InstantiateOverlay(string name, ColorF color)
    {
        var o = InstantiateOverlay(name);
        o.color = color;
        return o;
    }

    /// <summary>Whether the index has an overlay asset of this name.</summary>
    public bool HasOverlay(string name) => Index.Has(AssetKind.OverlayAsset, name);
}
