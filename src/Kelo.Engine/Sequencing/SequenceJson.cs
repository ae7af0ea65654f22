using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// Reads and writes sequences as JSON. Tracks, clips and clip behaviours are written with a "$type" id from
/// <see cref="SequenceTypes"/> (a plain <see cref="Track"/> needs none); public fields are stored as well as
/// properties with setters, and members without a setter (display colours, computed ends) are left out.
/// A kind that is not registered fails to write (<see cref="NotSupportedException"/>), an unknown id fails to
/// read (<see cref="JsonException"/>).
/// </summary>
public static class SequenceJson
{
    static readonly object Gate = new();
    static JsonSerializerOptions? _options;
    static int _optionsVersion = -1;

    /// <summary>Options that know every kind registered so far; rebuilt after new registrations.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            lock (Gate)
            {
                if (_options == null || _optionsVersion != SequenceTypes.Version)
                {
                    _optionsVersion = SequenceTypes.Version;
                    _options = BuildOptions();
                }
                return _options;
            }
        }
    }

    /// <summary>The sequence as JSON text.</summary>
    public static string Serialize(Sequence sequence, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var options = indented ? Options : new JsonSerializerOptions(Options) { WriteIndented = false };
        return JsonSerializer.Serialize(sequence, options);
    }

    /// <summary>A sequence read from JSON text; malformed text or an unknown kind throws <see cref="JsonException"/>.</summary>
    public static Sequence Deserialize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<Sequence>(json, Options) ?? throw new JsonException("The text holds no sequence.");
    }

    /// <summary>
    /// A sequence read from JSON text with one more metadata step, run on every type after the engine's own: the
    /// way an upper layer hands its converters what they resolve names against (its world's assets). The options
    /// are built for this call alone, so readings for different worlds never meet.
    /// </summary>
    public static Sequence Deserialize(string json, Action<JsonTypeInfo> modifier)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(modifier);
        return JsonSerializer.Deserialize<Sequence>(json, BuildOptions(modifier)) ?? throw new JsonException("The text holds no sequence.");
    }

    static JsonSerializerOptions BuildOptions(Action<JsonTypeInfo>? extra = null)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(AddKinds);
        if (extra != null) resolver.Modifiers.Add(extra);
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            AllowOutOfOrderMetadataProperties = true,
            TypeInfoResolver = resolver,
        };
    }

    static void AddKinds(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var storedBase = SequenceTypes.BaseOf(info.Type);
        if (storedBase == null) return;

        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].Set == null) info.Properties.RemoveAt(i);

        if (info.Type != storedBase) return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "$type",
            UnknownDerivedTypeHandling = System.Text.Json.Serialization.JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var (type, id) in SequenceTypes.DerivedFrom(storedBase))
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, id));
        info.PolymorphismOptions = polymorphism;
    }
}
