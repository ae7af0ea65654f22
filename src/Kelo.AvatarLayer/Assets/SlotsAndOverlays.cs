using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Assets;

/// <summary>
/// A stored slot: a named part of an avatar's recipe (a body part or an attachment), the slot scripts bound to
/// its DNA-applied event, and optionally a piece it draws.
/// </summary>
public sealed class SlotAsset
{
    /// <summary>Creates a slot asset.</summary>
    public SlotAsset(string slotName, BodyPiece? piece = null)
    {
        this.slotName = slotName;
        Piece = piece;
    }

    /// <summary>The slot's name (its index key).</summary>
    public string slotName { get; }

    /// <summary>The name hash of <see cref="slotName"/>.</summary>
    public int NameHash => BoneHash.Of(slotName);

    /// <summary>The piece the slot draws, tinted by its first overlay's main colour; null draws nothing.</summary>
    public BodyPiece? Piece { get; set; }

    /// <summary>Scripts called after the converters of every build of an avatar that carries this slot.</summary>
    public List<SlotScript> DnaAppliedScripts { get; } = new();
}

/// <summary>A script bound to a slot's DNA-applied event: it sees the skeleton after the race's converters ran.</summary>
public abstract class SlotScript
{
    /// <summary>Called in every build of an avatar that carries the slot, after the converters.</summary>
    public abstract void OnDnaApplied(Building.AvatarData data);
}

/// <summary>The colours of one overlay: per channel a multiplicative colour and an additive colour.</summary>
public sealed class OverlayColors
{
    /// <summary>Creates colour data of a number of channels, all default.</summary>
    public OverlayColors(int channels = 3)
    {
        channelMask = new ColorF[channels];
        channelAdditiveMask = new ColorF[channels];
        Array.Fill(channelMask, ColorF.White);
        Array.Fill(channelAdditiveMask, ColorF.Clear);
    }

    /// <summary>Per channel, the multiplicative colour.</summary>
    public ColorF[] channelMask;

    /// <summary>Per channel, the additive colour.</summary>
    public ColorF[] channelAdditiveMask;

    /// <summary>The main colour: channel 0's multiplicative colour.</summary>
    public ColorF color
    {
        get => channelMask[0];
        set => channelMask[0] = value;
    }

    /// <summary>A deep copy.</summary>
    public OverlayColors Clone()
    {
        var c = new OverlayColors(channelMask.Length);
        channelMask.CopyTo(c.channelMask, 0);
        channelAdditiveMask.CopyTo(c.channelAdditiveMask, 0);
        return c;
    }
}

/// <summary>A stored overlay: a named layer drawn over a slot, with its starting colours.</summary>
public sealed class OverlayAsset
{
    /// <summary>Creates an overlay asset.</summary>
    public OverlayAsset(string overlayName, int channels = 3)
    {
        this.overlayName = overlayName;
        DefaultColors = new OverlayColors(channels);
    }

    /// <summary>The overlay's name (its index key).</summary>
    public string overlayName { get; }

    /// <summary>The name hash of <see cref="overlayName"/>.</summary>
    public int NameHash => BoneHash.Of(overlayName);

    /// <summary>The colours a new instance starts with.</summary>
    public OverlayColors DefaultColors { get; }
}

/// <summary>An overlay on one avatar: its asset and its own colour data.</summary>
public sealed class OverlayInstance
{
    /// <summary>Creates an instance with a copy of the asset's colours.</summary>
    public OverlayInstance(OverlayAsset asset)
    {
        Asset = asset;
        colorData = asset.DefaultColors.Clone();
    }

    /// <summary>The stored overlay.</summary>
    public OverlayAsset Asset { get; }

    /// <summary>The overlay's name.</summary>
    public string Name => Asset.overlayName;

    /// <summary>The instance's colours.</summary>
    public OverlayColors colorData;

    /// <summary>The main colour (channel 0's multiplicative colour).</summary>
    public ColorF color
    {
        get => colorData.color;
        set => colorData.color = value;
    }

    /// <summary>The additive colours, one per channel.</summary>
    public ColorF[] colorComponentAdditiveMask => colorData.channelAdditiveMask;

    /// <summary>Sets the multiplicative colour of a channel from an 8-bit colour; channels beyond the count are ignored.</summary>
    public void SetColor(int channel, Color32 color)
    {
        if (channel < 0 || channel >= colorData.channelMask.Length) return;
        colorData.channelMask[channel] = color.ToColorF();
    }
}

/// <summary>A slot on one avatar's recipe: its asset and its overlay list (which may be shared with another slot).</summary>
public sealed class SlotInstance
{
    /// <summary>Creates an instance with an empty overlay list.</summary>
    public SlotInstance(SlotAsset asset)
    {
        Asset = asset;
    }

    /// <summary>The stored slot.</summary>
    public SlotAsset Asset { get; }

    /// <summary>The slot's name.</summary>
    public string slotName => Asset.slotName;

    /// <summary>The overlays; assigning shares the given list itself.</summary>
    public List<OverlayInstance> OverlayList { get; set; } = new();

    /// <summary>Adds an overlay at the end of the list.</summary>
    public void AddOverlay(OverlayInstance overlay) => OverlayList.Add(overlay);

    /// <summary>The first overlay, or null.</summary>
    public OverlayInstance? GetOverlay(int index) => index >= 0 && index < OverlayList.Count ? OverlayList[index] : null;
}
