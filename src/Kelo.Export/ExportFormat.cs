namespace Kelo.Export;

/// <summary>What an export writes.</summary>
public enum ExportFormat
{
    /// <summary>glTF 2.0 binary (.glb): the built avatar, skinned.</summary>
    Glb,
    /// <summary>VRM 1.0 (.vrm): the GLB in the T-pose with the humanoid map, meta and spring bones.</summary>
    Vrm,
    /// <summary>The avatar's code, as the app saves it.</summary>
    Code,
}

/// <summary>Names and file extensions of the formats.</summary>
public static class ExportFormats
{
    /// <summary>The format of a name ("glb", "vrm", "code", any case); an unknown one throws <see cref="ExportException"/>.</summary>
    public static ExportFormat Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "glb" => ExportFormat.Glb,
        "vrm" => ExportFormat.Vrm,
        "code" => ExportFormat.Code,
        _ => throw new ExportException($"\"{name}\" is not an export format: use glb, vrm or code."),
    };

    /// <summary>The file extension, with its dot.</summary>
    public static string Extension(this ExportFormat format) => format switch
    {
        ExportFormat.Glb => ".glb",
        ExportFormat.Vrm => ".vrm",
        ExportFormat.Code => ".avatar",
        _ => throw new ExportException($"Unknown export format {(int)format}."),
    };
}
