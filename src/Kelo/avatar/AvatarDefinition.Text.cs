namespace Kelo.Avatar;

public partial struct AvatarDefinition
{
    /// <summary>
    /// The compressed text form: "AA*", "R:race", "W:recipes," (when <see cref="Wardrobe"/> is present),
    /// one "C:name,count=chan,mCol[,aCol];..." per shared colour (when <see cref="Colors"/> is present) and
    /// "D:name=hex;..." (when <see cref="Dna"/> is present), each followed by the separator.
    /// </summary>
    /// <remarks>
    /// Reading back loses what the form cannot hold: an absent race reads as "", absent colours as an empty
    /// array, an empty DNA array as absent, shared colours with no recorded channel and entries with empty
    /// names are dropped. A separator of more than one character can be written but not read back.
    /// </remarks>
    public readonly string ToCompressedString(string seperator = "\n") => CompressedTextWriter.Write(this, seperator);

    /// <summary>
    /// Parses the compressed text form; throws <see cref="CompressedTextException"/> for a number that does not
    /// parse or fit, or an R, W, C or D item with no body.
    /// </summary>
    public static AvatarDefinition FromCompressedString(string compressed, char seperator = '\n')
    {
        ArgumentNullException.ThrowIfNull(compressed);
        return CompressedTextReader.Read(compressed, seperator);
    }

    /// <summary>The compressed text form with newline separators as 7-bit ASCII; any other character becomes "?".</summary>
    public readonly byte[] ToASCIIString()
    {
        string text = ToCompressedString("\n");
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
            bytes[i] = text[i] <= '\x7F' ? (byte)text[i] : (byte)'?';
        return bytes;
    }

    /// <summary>Decodes 7-bit ASCII (a byte above 7F reads as "?") and parses it with newline separators.</summary>
    public static AvatarDefinition FromASCIIString(byte[] asciiString)
    {
        ArgumentNullException.ThrowIfNull(asciiString);
        string text = string.Create(asciiString.Length, asciiString, static (chars, bytes) =>
        {
            for (int i = 0; i < bytes.Length; i++)
                chars[i] = bytes[i] <= 0x7F ? (char)bytes[i] : '?';
        });
        return CompressedTextReader.Read(text, '\n');
    }
}
