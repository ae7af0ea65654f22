using System.Globalization;
using System.Text;
using Kelo.AvatarLayer.Components;

namespace Kelo.Avatar;

/// <summary>
/// The avatar code users copy, paste, save and pass on the command line: the compressed text with "|"
/// separators, one line. This is the one reader of avatar texts: it also takes the newline form and the JSON
/// text, so a code kept either way works, and every loader of a text goes through <see cref="Parse"/>.
/// </summary>
public static class AvatarCode
{
    /// <summary>The separator of a code.</summary>
    public const char Separator = '|';

    /// <summary>The avatar's code (race defaults left out). A DNA value out of the fixed-point range throws <see cref="OverflowException"/>.</summary>
    public static string Of(AvatarComponent avatar) =>
        avatar.GetAvatarDefinition(skipRaceDefaults: true).ToCompressedString(Separator.ToString());

    /// <summary>
    /// Reads a code. White space and invisible characters (a byte-order mark, zero-width and direction marks)
    /// around it are dropped. Then one rule tells the forms apart: "AA*" followed by "|" is the one-line form,
    /// "AA*" followed by a line end (or nothing) the newline form, "{" the JSON text. Anything else, or a code that
    /// does not parse, throws <see cref="CompressedTextException"/> with a reason a user can read.
    /// </summary>
    public static AvatarDefinition Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var code = TrimInvisible(text);
        if (code.Length == 0) throw new CompressedTextException("The avatar code is empty.");
        if (code.StartsWith(CompressedTextWriter.Header, StringComparison.Ordinal))
        {
            var header = CompressedTextWriter.Header.Length;
            if (code.Length == header || code[header] is '\n' or '\r') return AvatarDefinition.FromCompressedString(code.ToString(), '\n');
            if (code[header] == Separator) return AvatarDefinition.FromCompressedString(code.ToString(), Separator);
            throw new CompressedTextException($"\"{Quote(code)}\" is not an avatar code: \"AA*\" is followed by \"|\" or a line end.");
        }
        if (code[0] == '{') return AvatarDefinitionJson.FromJson(code.ToString());
        throw new CompressedTextException($"\"{Quote(code)}\" is not an avatar code: a code begins with \"AA*|\".");
    }

    /// <summary>
    /// Reads a code and puts it on the avatar (a full build follows). Returns false with the reason when the code
    /// does not read, names a race that is not known, or holds a name that could not be saved again; the avatar is
    /// then unchanged. <paramref name="skipped"/> lists what the avatar could not take (empty when it took all).
    /// </summary>
    public static bool TryLoad(AvatarComponent avatar, string text, out string error, out IReadOnlyList<string> skipped)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        try
        {
            skipped = avatar.LoadAvatarDefinition(Parse(text));
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            skipped = [];
            return false;
        }
    }

    /// <summary>As the overload with the skipped list, for callers that only need to know whether it loaded.</summary>
    public static bool TryLoad(AvatarComponent avatar, string text, out string error) => TryLoad(avatar, text, out error, out _);

    /// <summary>White space, controls and invisible format characters (byte-order mark, zero-width space, ...).</summary>
    public static bool IsInvisible(char c) =>
        char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.Control;

    static ReadOnlySpan<char> TrimInvisible(string text)
    {
        int start = 0, end = text.Length;
        while (start < end && IsInvisible(text[start])) start++;
        while (end > start && IsInvisible(text[end - 1])) end--;
        return text.AsSpan(start, end - start);
    }

    /// <summary>
    /// The start of a text for a message, with characters that would not show (invisible ones, broken halves of
    /// surrogate pairs) written as &lt;U+XXXX&gt;, so a user can see why a code that looks right is refused.
    /// </summary>
    public static string Quote(ReadOnlySpan<char> text, int maxLength = 12)
    {
        var sb = new StringBuilder();
        int n = Math.Min(text.Length, maxLength);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair && i + 1 < n) sb.Append(c).Append(text[++i]);
            else if ((c != ' ' && IsInvisible(c)) || char.IsSurrogate(c)) sb.Append("<U+").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)).Append('>');
            else sb.Append(c);
        }
        if (text.Length > maxLength) sb.Append("...");
        return sb.ToString();
    }
}
