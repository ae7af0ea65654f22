namespace Kelo.Avatar;

/// <summary>
/// The one rule for the names an avatar definition holds (race, recipes, shared colours, DNA): a name must come
/// back from a save exactly as it went in. The compressed text escapes nothing and the saves are UTF-8, so a name
/// may hold no separator ("|", a line end, ",", "=", ";"), no other control character and no lone half of a
/// surrogate pair, and may neither begin nor end with white space (bodies are trimmed on reading).
/// </summary>
public static class DefinitionNames
{
    /// <summary>Why the name could not be written and read back, or null when it can.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0 && (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])))
            return "it begins or ends with white space";
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            switch (c)
            {
                case '|': return "it holds the separator \"|\"";
                case '\n' or '\r': return "it holds a line break";
                case ',' or '=' or ';': return $"it holds \"{c}\", which separates the parts of a code";
            }
            if (char.IsControl(c)) return $"it holds the control character U+{(int)c:X4}";
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return "it is not valid text (a lone surrogate)";
        }
        return null;
    }
}
