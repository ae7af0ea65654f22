using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelo.Avatar;

/// <summary>
/// The JSON text of a definition, keyed by the record's field names ("RaceName", "Wardrobe", "Colors", "Dna",
/// "name", "count", "channels", "chan", "mCol", "aCol", "Name", "val"). Unlike the compressed text it keeps
/// absent (null) and empty arrays apart.
/// </summary>
public static class AvatarDefinitionJson
{
    /// <summary>The definition as compact JSON.</summary>
    public static string ToJson(in AvatarDefinition definition) =>
        JsonSerializer.Serialize(definition, AvatarDefinitionJsonContext.Default.AvatarDefinition);

    /// <summary>Reads a definition from JSON; malformed JSON, JSON "null" or broken text throws <see cref="CompressedTextException"/>.</summary>
    public static AvatarDefinition FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize(json, AvatarDefinitionJsonContext.Default.AvatarDefinition);
        }
        catch (JsonException e)
        {
            throw new CompressedTextException($"Not a valid avatar definition JSON text: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            // The reader turns the text into UTF-8 first, which a lone half of a surrogate pair cannot become.
            throw new CompressedTextException("Not a valid avatar definition JSON text: it holds a broken character (a lone surrogate).", e);
        }
    }
}

/// <summary>Source-generated JSON metadata for the definition records (public fields, no reflection at run time).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AvatarDefinition))]
internal sealed partial class AvatarDefinitionJsonContext : JsonSerializerContext;
