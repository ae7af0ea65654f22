using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelo.Context;

/// <summary>The kind of piece a level-of-detail conversion swaps.</summary>
public enum ConversionGroup
{
    /// <summary>A slot.</summary>
    SlotData = 0,
    /// <summary>An overlay.</summary>
    OverlayData = 1,
    /// <summary>A race.</summary>
    RaceData = 2,
}

/// <summary>One conversion: at a level of detail, use one piece instead of another. Stored data only.</summary>
#pragma warning disable IDE1006 // stored field names are part of the saved format
public sealed class KeloLODConversionEntry
{
    /// <summary>The piece (slot, overlay or race) to convert from.</summary>
    public string SourcePieceName = "";

    /// <summary>The piece to use instead.</summary>
    public string DestinationPieceName = "";

    /// <summary>The level of detail at which the conversion applies.</summary>
    public int LODLevel;

    /// <summary>The kind of piece, stored as the integer of <see cref="ConversionGroup"/>.</summary>
    public int groupInt;

    /// <summary>The kind of piece: reads and writes <see cref="groupInt"/>.</summary>
    [JsonIgnore]
    public ConversionGroup group
    {
        get => (ConversionGroup)groupInt;
        set => groupInt = (int)value;
    }
}
#pragma warning restore IDE1006

/// <summary>A stored set of level-of-detail conversions; no code of the app reads it, users keep their own as JSON files.</summary>
public sealed class KeloLODConversionSet
{
    /// <summary>The conversions of this set.</summary>
    public KeloLODConversionEntry[] Conversions = Array.Empty<KeloLODConversionEntry>();

    /// <summary>The set as JSON (public fields by name).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, StoredDataJsonContext.Default.KeloLODConversionSet);

    /// <summary>A set from JSON; malformed text throws <see cref="JsonException"/>, JSON "null" gives an empty set.</summary>
    public static KeloLODConversionSet FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var set = JsonSerializer.Deserialize(json, StoredDataJsonContext.Default.KeloLODConversionSet) ?? new KeloLODConversionSet();
        set.Conversions ??= Array.Empty<KeloLODConversionEntry>();
        return set;
    }
}

/// <summary>Source-generated JSON metadata for the stored data of the context (public fields, like the other stored data).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(KeloLODConversionSet))]
internal sealed partial class StoredDataJsonContext : JsonSerializerContext;
