namespace Kelo.Motion;

/// <summary>A bone registered with a <see cref="KeloBoneCleaner"/>: it goes when the recipe worn in its slot changes.</summary>
public sealed class KeloJiggleBoneListing
{
    /// <summary>The registered bone's name.</summary>
    public string? boneName;

    /// <summary>The wardrobe slot to watch.</summary>
    public string? carrierSlot;

    /// <summary>The wardrobe recipe worn in that slot when the bone was registered (null: nothing was worn).</summary>
    public string? recipe;
}
