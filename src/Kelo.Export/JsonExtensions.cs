using System.Text.Json;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Kelo.Export;

/// <summary>
/// A glTF extension whose content is plain JSON, written as it is. The writer keeps extensions as typed objects
/// registered by name; these two carry the VRM layer (their field names follow the VRM 1.0 schema).
/// </summary>
public abstract class JsonNodeExtension : ExtensionBase
{
    /// <summary>The extension's object.</summary>
    public JsonObject Content { get; set; } = new();

    /// <inheritdoc />
    protected override void SerializeProperties(Utf8JsonWriter writer)
    {
        foreach (var (name, value) in Content)
        {
            writer.WritePropertyName(name);
            if (value == null) writer.WriteNullValue();
            else value.WriteTo(writer);
        }
    }

    /// <inheritdoc />
    protected override void DeserializeProperty(string jsonPropertyName, ref Utf8JsonReader reader) =>
        Content[jsonPropertyName] = JsonNode.Parse(ref reader);
}

/// <summary>The model's <c>VRMC_vrm</c> extension: its version, meta and humanoid.</summary>
public sealed class VrmExtension : JsonNodeExtension
{
    /// <summary>The extension's name in the file.</summary>
    public const string Name = "VRMC_vrm";
}

/// <summary>The model's <c>VRMC_springBone</c> extension: colliders, collider groups and springs.</summary>
public sealed class SpringBoneExtension : JsonNodeExtension
{
    /// <summary>The extension's name in the file.</summary>
    public const string Name = "VRMC_springBone";
}

/// <summary>Makes the writer and reader know the two extensions.</summary>
static class VrmExtensionTypes
{
    static readonly object Gate = new();
    static bool _registered;

    /// <summary>
    /// Registers the extension types with the glTF library, once per process: its table of extension types is
    /// its own process-wide one, and holds only types, never an avatar's data.
    /// </summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered) return;
            ExtensionsFactory.RegisterExtension<ModelRoot, VrmExtension>(VrmExtension.Name, _ => new VrmExtension());
            ExtensionsFactory.RegisterExtension<ModelRoot, SpringBoneExtension>(SpringBoneExtension.Name, _ => new SpringBoneExtension());
            _registered = true;
        }
    }
}
