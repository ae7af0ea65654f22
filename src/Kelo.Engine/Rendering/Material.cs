using Kelo.Engine.Math;

namespace Kelo.Engine.Rendering;

/// <summary>A picture of pixels, row by row from the top.</summary>
public sealed class Texture2D
{
    /// <summary>Creates a texture of a size, filled with white.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        Array.Fill(Pixels, new Color32(255, 255, 255, 255));
    }

    /// <summary>A name for logs and look-ups.</summary>
    public string Name { get; set; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Pixels, row by row from the top.</summary>
    public Color32[] Pixels { get; }
    /// <summary>Grows every time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host that the pixels changed.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>
/// How a surface is drawn: a shader name, a main colour and named float, colour and texture properties.
/// The host's lit shader reads "_Color" (the main colour), "_Glossiness" and "_Metallic"; sky materials read
/// "_Tint", "_Top", "_Bottom" and "_Rotation".
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, ColorF> _colors = new();
    readonly Dictionary<string, Texture2D?> _textures = new();

    /// <summary>Creates a material for a shader.</summary>
    public Material(string name = "Material", string shader = "Lit")
    {
        Name = name;
        Shader = shader;
        _colors["_Color"] = ColorF.White;
    }

    /// <summary>A name for logs and look-ups.</summary>
    public string Name { get; set; }
    /// <summary>Which of the host's shaders draws it: "Lit", "Unlit", "Sky".</summary>
    public string Shader { get; set; }
    /// <summary>Grows every time a property changes.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, the "_Color" property.</summary>
    public ColorF Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>Whether a float property exists.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    /// <summary>A float property, 0 when unset.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    /// <summary>Whether a colour property exists.</summary>
    public bool HasColor(string name) => _colors.ContainsKey(name);
    /// <summary>A colour property, white when unset.</summary>
    public ColorF GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : ColorF.White;
    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, ColorF value) { _colors[name] = value; Version++; }

    /// <summary>A texture property, null when unset.</summary>
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; Version++; }

    /// <summary>The names of the float properties.</summary>
    public IEnumerable<string> FloatNames => _floats.Keys;

    /// <summary>A copy with the same properties.</summary>
    public Material Clone()
    {
        var m = new Material(Name, Shader);
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        return m;
    }
}
