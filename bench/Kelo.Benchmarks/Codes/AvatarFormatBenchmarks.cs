using BenchmarkDotNet.Attributes;
using Kelo.Avatar;
using MemoryPack;

namespace Kelo.Benchmarks.Codes;

/// <summary>
/// Writing and reading one full avatar (46 humanoid DNA values, three shared colours, five recipes) in every
/// form side by side: the compressed text, the definition serializer's binary form, the JSON text, and a
/// generated binary serializer (on a copy of the record's shape) as the yardstick for the binary form.
/// Sizes are printed once at set-up.
/// </summary>
[MemoryDiagnoser]
public class AvatarFormatBenchmarks
{
    readonly DefinitionSerializer _serializer = new();
    AvatarDefinition _definition;
    PackedAvatar _packed;
    string _compressed = "";
    string _json = "";
    byte[] _binary = [];
    byte[] _memoryPack = [];

    [GlobalSetup]
    public void Setup()
    {
        _definition = SampleAvatar.Build();
        _packed = PackedAvatar.From(_definition);
        _compressed = _definition.ToCompressedString("|");
        _json = AvatarDefinitionJson.ToJson(_definition);
        _binary = BinaryDefinition.ToBinary(_serializer, _definition);
        _memoryPack = MemoryPackSerializer.Serialize(_packed);
        Console.WriteLine($"// sizes: compressed {_compressed.Length} chars, JSON {_json.Length} chars, " +
                          $"binary {_binary.Length} bytes, generated binary {_memoryPack.Length} bytes");
    }

    /// <summary>Writes the compressed text.</summary>
    [Benchmark]
    public string WriteCompressed() => _definition.ToCompressedString("|");

    /// <summary>Reads the compressed text.</summary>
    [Benchmark]
    public AvatarDefinition ReadCompressed() => AvatarDefinition.FromCompressedString(_compressed, '|');

    /// <summary>Writes the JSON text.</summary>
    [Benchmark]
    public string WriteJson() => AvatarDefinitionJson.ToJson(_definition);

    /// <summary>Reads the JSON text.</summary>
    [Benchmark]
    public AvatarDefinition ReadJson() => AvatarDefinitionJson.FromJson(_json);

    /// <summary>Writes the binary form.</summary>
    [Benchmark]
    public byte[] WriteBinary() => BinaryDefinition.ToBinary(_serializer, _definition);

    /// <summary>Reads the binary form.</summary>
    [Benchmark]
    public AvatarDefinition ReadBinary() => BinaryDefinition.FromBinary(_binary, _serializer);

    /// <summary>Writes the generated binary form.</summary>
    [Benchmark]
    public byte[] WriteMemoryPack() => MemoryPackSerializer.Serialize(_packed);

    /// <summary>Reads the generated binary form.</summary>
    [Benchmark]
    public PackedAvatar ReadMemoryPack() => MemoryPackSerializer.Deserialize<PackedAvatar>(_memoryPack);
}
