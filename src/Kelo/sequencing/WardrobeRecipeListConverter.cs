using System.Text.Json;
using System.Text.Json.Serialization;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// Stores a list of wardrobe recipes as their names and finds them again on reading, through the context current
/// in a world, else that world's asset index. Names that resolve to no wardrobe recipe are dropped with a warning,
/// so a sequence written against other content still loads. Recipes only mean something in a world, so a sequence
/// with wardrobe clips is read with <see cref="ReadSequence"/>; the plain reader has no world and refuses them
/// rather than drop every recipe.
/// </summary>
public sealed class WardrobeRecipeListConverter : JsonConverter<List<WardrobeRecipe>?>
{
    readonly World? _world;

    /// <summary>A converter that writes names and cannot read them (the one the field's attribute makes).</summary>
    public WardrobeRecipeListConverter() { }

    /// <summary>A converter that resolves names in a world.</summary>
    public WardrobeRecipeListConverter(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>A sequence read from JSON text, its wardrobe recipes found in <paramref name="world"/>.</summary>
    public static Sequence ReadSequence(string json, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var converter = new WardrobeRecipeListConverter(world);
        return SequenceJson.Deserialize(json, info =>
        {
            foreach (var property in info.Properties)
                if (property.CustomConverter is WardrobeRecipeListConverter) property.CustomConverter = converter;
        });
    }

    /// <inheritdoc />
    public override bool HandleNull => true;

    /// <inheritdoc />
    public override List<WardrobeRecipe>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of wardrobe recipe names was expected.");
        var world = _world ?? throw new NotSupportedException("Wardrobe recipes are found in a world: read this sequence with WardrobeRecipeListConverter.ReadSequence.");
        var list = new List<WardrobeRecipe>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var name = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new JsonException("A wardrobe recipe name was expected.");
            if (string.IsNullOrEmpty(name)) continue;
            var recipe = Find(world, name);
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

    static WardrobeRecipe? Find(World world, string name) =>
        AvatarContextBase.CurrentIn(world)?.GetRecipe(name, false) as WardrobeRecipe
        ?? AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name);
}
