using Kelo.Engine.Input;

namespace Kelo.App.Scripting;

/// <summary>The key names a script may use: the engine's own names and the short ones people type.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = Key.LeftArrow, ["Right"] = Key.RightArrow, ["Up"] = Key.UpArrow, ["Down"] = Key.DownArrow,
        ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl, ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["PgUp"] = Key.PageUp, ["PgDn"] = Key.PageDown,
        ["-"] = Key.Minus, ["="] = Key.Equals, [","] = Key.Comma, ["."] = Key.Period, ["/"] = Key.Slash,
    };

    /// <summary>The key of a name ("W", "F1", "Space", "Left", "3"), or false.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        if (Aliases.TryGetValue(name, out key)) return true;
        // Enum parsing also takes numbers ("42"); a key is only ever a name here.
        return name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
