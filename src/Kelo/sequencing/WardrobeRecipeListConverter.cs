using System.Text.Json;
using System.Text.Json.Serialization;
using Kelo.Avatars.Assets;
using Kelo.Avatars.Context;
using Kelo.Engine.Core;

namespace Kelo.Sequencing;

/// <summary>
/// Stores a list of wardrobe recipes as their names and finds them again on reading, through the current asset
/// context, else the process-wide asset index. Names that resolve to no wardrobe recipe are dropped with a
/// warning, so a sequence written against other content still loads.
/// </summary>
public sealed class WardrobeRecipeListConverter : JsonConverter<List<WardrobeRecipe>?>
{
    /// <inheritdoc />
    public override bool HandleNull => true;

    /// <inheritdoc />
    public override List<WardrobeRecipe>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of wardrobe recipe names was expected.");
        var list = new List<WardrobeRecipe>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var name = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new JsonException("A wardrobe recipe name was expected.");
            if (string.IsNullOrEmpty(name)) continue;
            var recipe = Find(name);
            if (recipe != null) list.Add(recipe);
            else Log.Warning($"Wardrobe clip: unknown wardrobe recipe '{name}'; skipped.");
        }
        return list;
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, List<WardrobeRecipe>? value, JsonSerializerOptions options)
    {
        if (value == null) { writer.WriteNullValue(); return; }
        writer.WriteStartArray();
        foreach (var r in value)
            if (r != null) writer.WriteStringValue(r.name);
        writer.WriteEndArray();
    }

    static WardrobeRecipe? Find(string name) =>
        AvatarContextBase.Current?.GetRecipe(name, false) as WardrobeRecipe
        ?? AssetIndex.Instance.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name);
}
