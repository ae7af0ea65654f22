namespace Kelo.Avatar;

/// <summary>Reads a saved definition in either text form, telling them apart the way the avatar loader does.</summary>
public static class AvatarDefinitionText
{
    /// <summary>
    /// Text beginning with "AA*" is the compressed form with newline separators; anything else is JSON.
    /// Throws <see cref="CompressedTextException"/> when the text is neither.
    /// </summary>
    public static AvatarDefinition Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.StartsWith(CompressedTextWriter.Header, StringComparison.Ordinal)
            ? AvatarDefinition.FromCompressedString(text, '\n')
            : AvatarDefinitionJson.FromJson(text);
    }
}
