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
        return string.Create(Length(definition, seperator.Length), (definition, seperator), static (chars, state) =>
        {
            var buffer = new TextBuffer(chars);
            WriteItems(ref buffer, state.definition, state.seperator);
            if (buffer.Length != chars.Length) throw new InvalidOperationException("The compressed text was measured wrong.");
        });
    }

    static void WriteItems(ref TextBuffer buffer, in AvatarDefinition definition, string seperator)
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
    }

    /// <summary>The exact length <see cref="WriteItems"/> writes, so the string is made once at its size.</summary>
    static int Length(in AvatarDefinition definition, int separatorLength)
    {
        // "AA*" and "R:race", each with its separator.
        int length = Header.Length + 2 + (definition.RaceName?.Length ?? 0) + 2 * separatorLength;
        if (definition.Wardrobe is { } wardrobe)
        {
            length += 2 + separatorLength;
            foreach (var recipe in wardrobe) length += (recipe?.Length ?? 0) + 1;
        }
        if (definition.Colors is { } colors)
        {
            foreach (var color in colors)
            {
                // "C:" name "," count "=" ... separator
                length += 4 + (color.name?.Length ?? 0) + TextBuffer.DecimalLength(color.count) + separatorLength;
                if (color.channels is not { } channels) continue;
                foreach (var channel in channels)
                {
                    length += TextBuffer.DecimalLength(channel.chan) + 1 + TextBuffer.HexLength(channel.mCol) + 1;
                    if (channel.aCol != 0) length += 1 + TextBuffer.HexLength(channel.aCol);
                }
            }
        }
        if (definition.Dna is { } dna)
        {
            length += 2 + separatorLength;
            foreach (var entry in dna) length += (entry.Name?.Length ?? 0) + 2 + TextBuffer.HexLength(unchecked((uint)entry.val));
        }
        return length;
    }
}
