namespace Kelo.Customisation;

/// <summary>
/// A wardrobe handler was asked for a slot that the avatar's race offers no recipes under. It is a look-up error
/// (a <see cref="KeyNotFoundException"/>), thrown before anything changed; through a button's click event the
/// widget layer logs it as one error line and the app goes on.
/// </summary>
public sealed class WardrobeSlotNotFoundException : KeyNotFoundException
{
    /// <summary>Creates the exception for a slot and the race that lacks it.</summary>
    public WardrobeSlotNotFoundException(string slotName, string raceName)
        : base($"SlotHandler: race '{raceName}' has no wardrobe slot '{slotName}'; the wardrobe panel is unchanged.")
    {
        SlotName = slotName;
        RaceName = raceName;
    }

    /// <summary>The slot that was asked for.</summary>
    public string SlotName { get; }

    /// <summary>The race whose recipe table lacks it.</summary>
    public string RaceName { get; }
}
