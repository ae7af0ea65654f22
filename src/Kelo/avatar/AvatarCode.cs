using Kelo.Avatars.Components;

namespace Kelo.Avatar;

/// <summary>
/// The avatar code users copy, paste, save and pass on the command line: the compressed text with "|"
/// separators, one line. Reading also takes the newline form and the JSON text, so a code kept either way works.
/// </summary>
public static class AvatarCode
{
    /// <summary>The separator of a code.</summary>
    public const char Separator = '|';

    /// <summary>The avatar's code (race defaults left out). A DNA value out of the fixed-point range throws <see cref="OverflowException"/>.</summary>
    public static string Of(AvatarComponent avatar) =>
        avatar.GetAvatarDefinition(skipRaceDefaults: true).ToCompressedString(Separator.ToString());

    /// <summary>
    /// Reads a code: "AA*" then "|" is the one-line form, "AA*" then a line end the newline form, "{" the JSON
    /// text. Anything else, or a code that does not parse, throws <see cref="CompressedTextException"/> with a
    /// reason a user can read.
    /// </summary>
    public static AvatarDefinition Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var code = text.Trim();
        if (code.Length == 0) throw new CompressedTextException("The avatar code is empty.");
        if (code.StartsWith(CompressedTextWriter.Header, StringComparison.Ordinal))
        {
            char separator = code.Length > 3 && code[3] == Separator ? Separator : '\n';
            return AvatarDefinition.FromCompressedString(code, separator);
        }
        if (code[0] == '{') return AvatarDefinitionJson.FromJson(code);
        string start = code.Length > 12 ? code[..12] + "..." : code;
        throw new CompressedTextException($"\"{start}\" is not an avatar code: a code begins with \"AA*|\".");
    }

    /// <summary>
    /// Reads a code and puts it on the avatar (a full build follows). Returns false with the reason when the code
    /// does not read or names a race that is not known; the avatar is then unchanged.
    /// </summary>
    public static bool TryLoad(AvatarComponent avatar, string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        try
        {
            avatar.LoadAvatarDefinition(Parse(text));
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }
}
