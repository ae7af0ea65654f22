using BenchmarkDotNet.Attributes;
using Kelo.Avatar;

namespace Kelo.Benchmarks.Codes;

/// <summary>
/// Writing and reading a full avatar (46 humanoid DNA values, three shared colours, five recipes) as the
/// compressed text against the JSON text of the same record. Sizes are printed once at set-up.
/// </summary>
[MemoryDiagnoser]
public class AvatarCodeBenchmarks
{
    AvatarDefinition _definition;
    string _compressed = "";
    string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        _definition = SampleAvatar.Build();
        _compressed = _definition.ToCompressedString("|");
        _json = AvatarDefinitionJson.ToJson(_definition);
        int indented = System.Text.Json.JsonSerializer.Serialize(_definition,
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true, WriteIndented = true }).Length;
        int binary = BinaryDefinition.ToBinary(new DefinitionSerializer(), _definition).Length;
        Console.WriteLine($"// sizes: compressed {_compressed.Length} chars, JSON {_json.Length} chars " +
                          $"(compressed/JSON {(double)_compressed.Length / _json.Length:F3}), indented JSON {indented} chars " +
                          $"(compressed/indented {(double)_compressed.Length / indented:F3}), binary {binary} bytes");
    }

    /// <summary>Writes the compressed text.</summary>
    [Benchmark]
    public string WriteCompressed() => _definition.ToCompressedString("|");

    /// <summary>Writes the JSON text.</summary>
    [Benchmark]
    public string WriteJson() => AvatarDefinitionJson.ToJson(_definition);

    /// <summary>Reads the compressed text.</summary>
    [Benchmark]
    public AvatarDefinition ReadCompressed() => AvatarDefinition.FromCompressedString(_compressed, '|');

    /// <summary>Reads the JSON text.</summary>
    [Benchmark]
    public AvatarDefinition ReadJson() => AvatarDefinitionJson.FromJson(_json);
}
