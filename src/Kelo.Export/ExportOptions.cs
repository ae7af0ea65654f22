namespace Kelo.Export;

/// <summary>Choices of one export.</summary>
public sealed record ExportOptions
{
    /// <summary>The level of detail to write (0 finest); null writes the one the avatar shows.</summary>
    public int? LevelOfDetail { get; init; }

    /// <summary>The name in the file's meta; null takes the avatar object's name.</summary>
    public string? Name { get; init; }

    /// <summary>The author in a VRM's meta; null or blank writes "Kelo".</summary>
    public string? Author { get; init; }

    /// <summary>The defaults: the shown level, the avatar's name, "Kelo" as author.</summary>
    public static ExportOptions Default { get; } = new();
}
