namespace Kelo.Avatar;

/// <summary>
/// Writes the compressed text form: items "AA*", "R:", "W:", "C:" (one per shared colour) and "D:", each
/// followed by the separator. Nothing is escaped, so names holding the separator, ",", "=" or ";", or
/// beginning with white space, do not read back as written.
/// </summary>
internal static class CompressedTextWriter
{
    public const string Header = "AA*";

    public static string Write(in AvatarDefinition definition, string seperator)
    {
        ArgumentNullException.ThrowIfNull(seperator);
        var buffer = new TextBuffer(EstimateLength(definition, seperator.Length));
        try
        {
            buffer.Append(Header);
            buffer.Append(seperator);

            buffer.Append("R:");
            buffer.Append(definition.RaceName);
            buffer.Append(seperator);

            if (definition.Wardrobe is { } wardrobe)
            {
                buffer.Append("W:");
                foreach (var recipe in wardrobe)
                {
                    buffer.Append(recipe);
                    buffer.Append(',');
                }
                buffer.Append(seperator);
            }

            if (definition.Colors is { } colors)
            {
                foreach (var color in colors)
                {
                    buffer.Append("C:");
                    buffer.Append(color.name);
                    buffer.Append(',');
                    buffer.AppendDecimal(color.count);
                    buffer.Append('=');
                    // A colour without a channel array writes like one with none recorded (and is dropped on
                    // reading) instead of failing the whole save.
                    if (color.channels is { } channels)
                    {
                        foreach (var channel in channels)
                        {
                            buffer.AppendDecimal(channel.chan);
                            buffer.Append(',');
                            buffer.AppendHex(channel.mCol);
                            if (channel.aCol != 0)
                            {
                                buffer.Append(',');
                                buffer.AppendHex(channel.aCol);
                            }
                            buffer.Append(';');
                        }
                    }
                    buffer.Append(seperator);
                }
            }

            if (definition.Dna is { } dna)
            {
                buffer.Append("D:");
                foreach (var entry in dna)
                {
                    buffer.Append(entry.Name);
                    buffer.Append('=');
                    buffer.AppendHex(unchecked((uint)entry.val));
                    buffer.Append(';');
                }
                buffer.Append(seperator);
            }

            return new string(buffer.Written);
        }
        finally
        {
            buffer.Dispose();
        }
    }

    /// <summary>A rough upper estimate, so that the buffer rarely grows.</summary>
    static int EstimateLength(in AvatarDefinition definition, int separatorLength)
    {
        int length = 8 + 2 * separatorLength + (definition.RaceName?.Length ?? 0);
        if (definition.Wardrobe is { } wardrobe)
            foreach (var recipe in wardrobe) length += (recipe?.Length ?? 0) + 1;
        if (definition.Colors is { } colors)
            foreach (var color in colors) length += 16 + (color.name?.Length ?? 0) + 30 * (color.channels?.Length ?? 0);
        if (definition.Dna is { } dna)
            foreach (var entry in dna) length += (entry.Name?.Length ?? 0) + 10;
        return length + 3 * separatorLength + 16;
    }
}
