using System.Text.Json;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

#pragma warning disable IDE1006 // stored field names are part of the saved format

/// <summary>
/// A stored random crowd set: how to dress and colour a random avatar of one race. Every pick is uniform over
/// the listed entries (an entry listed twice is twice as likely; an empty name is a valid "nothing").
/// A set holds no run-time state; the only change it undergoes is <see cref="CrowdOverlayData.UpdateVersion"/>
/// writing a derived colour rule into a picked overlay record.
/// </summary>
public sealed partial class KeloCrowdRandomSet
{
    /// <summary>The set.</summary>
    public CrowdRaceData data = new();

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The set as JSON (public fields by name, enumerations as numbers).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>A set from JSON; malformed text throws <see cref="JsonException"/>, JSON "null" gives an empty set.</summary>
    public static KeloCrowdRandomSet FromJson(string json) =>
        JsonSerializer.Deserialize<KeloCrowdRandomSet>(json ?? throw new ArgumentNullException(nameof(json)), Json) ?? new KeloCrowdRandomSet();

    /// <summary>The colour rule of an overlay (stored as its integer).</summary>
    public enum OverlayType
    {
        /// <summary>Not yet derived; <see cref="CrowdOverlayData.UpdateVersion"/> replaces it.</summary>
        Unknown = 0,
        /// <summary>A random colour between the bounds, a random additive colour on channel 2.</summary>
        Random = 1,
        /// <summary>White (the texture as it is).</summary>
        Texture = 2,
        /// <summary>The fixed colour <see cref="CrowdOverlayData.minRGB"/>.</summary>
        Color = 3,
        /// <summary>The caller's skin colour, its shine as additive colour on channel 2.</summary>
        Skin = 4,
        /// <summary>The caller's hair colour times <see cref="CrowdOverlayData.hairColorMultiplier"/>.</summary>
        Hair = 5,
    }

    /// <summary>Whether a channel colour is written after the colour rule (stored as its integer).</summary>
    public enum ChannelUse
    {
        /// <summary>No channel colour.</summary>
        None = 0,
        /// <summary>The working colour.</summary>
        Color = 1,
        /// <summary>The working colour's opposite hue at the same strength.</summary>
        InverseColor = 2,
    }

    /// <summary>A whole set: the race it dresses and its slot elements.</summary>
    public sealed class CrowdRaceData
    {
        /// <summary>Name of the race the set dresses (the generator reads it; <c>Apply</c> does not).</summary>
        public string raceID = null!;

        /// <summary>Index i of this array is index i of the recipe's slot list.</summary>
        public CrowdSlotElement[] slotElements = null!;
    }

    /// <summary>One place of the slot list: its candidates, a requirement on earlier choices and a keyword condition.</summary>
    public sealed class CrowdSlotElement
    {
        /// <summary>A label for the author; not read.</summary>
        public string Info = null!;

        /// <summary>The candidates.</summary>
        public CrowdSlotData[] possibleSlots = null!;

        /// <summary>When not empty, the element applies only if this name was chosen by an earlier element.</summary>
        public string requirement = null!;

        /// <summary>When not empty, the element applies only if this keyword is set; a leading "!" inverts the test.</summary>
        public string condition = null!;
    }

    /// <summary>One candidate slot with its overlay elements.</summary>
    public sealed class CrowdSlotData
    {
        /// <summary>Slot name; empty means no slot at this index.</summary>
        public string slotID = null!;

        /// <summary>The slot shares the overlay list of an earlier placed slot.</summary>
        public bool useSharedOverlayList;

        /// <summary>Index of that earlier slot element.</summary>
        public int overlayListSource;

        /// <summary>The overlays to pick, one per element.</summary>
        public CrowdOverlayElement[] overlayElements = null!;
    }

    /// <summary>One overlay to pick among candidates.</summary>
    public sealed class CrowdOverlayElement
    {
        /// <summary>The candidates.</summary>
        public CrowdOverlayData[] possibleOverlays = null!;
    }

    /// <summary>One candidate overlay with its colour rule.</summary>
    public sealed class CrowdOverlayData
    {
        /// <summary>Two colours count as equal when the sum of their squared component differences is below this.</summary>
        const float EqualColorTolerance = 9.9999994e-11f;

        /// <summary>Overlay name; empty means no overlay for this element.</summary>
        public string overlayID = null!;

        /// <summary>Upper bounds of a random colour.</summary>
        public ColorF maxRGB;

        /// <summary>Lower bounds of a random colour, the fixed colour of the Color rule, and in its alpha the channel colour's alpha factor.</summary>
        public ColorF minRGB;

        /// <summary>The older way of asking for the skin colour; <see cref="UpdateVersion"/> turns it into <see cref="overlayType"/>.</summary>
        public bool useSkinColor;

        /// <summary>The older way of asking for the hair colour; <see cref="UpdateVersion"/> turns it into <see cref="overlayType"/>.</summary>
        public bool useHairColor;

        /// <summary>Multiplies the hair colour's r, g and b.</summary>
        public float hairColorMultiplier;

        /// <summary>Whether a channel colour is written.</summary>
        public ChannelUse colorChannelUse;

        /// <summary>Index of the overlay colour channel that gets it.</summary>
        public int colorChannel;

        /// <summary>The colour rule.</summary>
        public OverlayType overlayType;

        /// <summary>
        /// Derives <see cref="overlayType"/> from the older fields when it is Unknown: Skin, else Hair, else
        /// Texture (bounds equal and white) or Color (bounds equal), else Random. Written once into the record.
        /// </summary>
        public void UpdateVersion()
        {
            if (overlayType != OverlayType.Unknown) return;
            if (useSkinColor) overlayType = OverlayType.Skin;
            else if (useHairColor) overlayType = OverlayType.Hair;
            else if (AreEqual(minRGB, maxRGB)) overlayType = AreEqual(minRGB, ColorF.White) ? OverlayType.Texture : OverlayType.Color;
            else overlayType = OverlayType.Random;
        }

        static bool AreEqual(ColorF a, ColorF b)
        {
            float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
            return r * r + g * g + bl * bl + al * al < EqualColorTolerance;
        }
    }
}
#pragma warning restore IDE1006
