using System.Globalization;
using System.Text;
using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Recipes;

/// <summary>A recipe text that does not parse; the message names the line and what is wrong.</summary>
public sealed class RecipeTextException : FormatException
{
    /// <summary>Creates the exception.</summary>
    public RecipeTextException(int line, string message) : base($"Recipe text line {line}: {message}") => Line = line;

    /// <summary>The 1-based line that failed (0 for the text as a whole).</summary>
    public int Line { get; }
}

/// <summary>
/// The avatar component's own recipe text: one item per line, the first line "kelo-recipe 1".
/// <code>
/// kelo-recipe 1
/// race HumanFemaleDCS
/// wear TorsoPack1Type1a_Recipe
/// color Hair|3|00000000|0.25|FF0000FF,00000000;FFFFFFFF,00000000;FFFFFFFF,00000000
/// dna HumanoidDna|height=0.5;headSize=0.9
/// </code>
/// "race" and "wear" take the rest of the line as a name (names may hold spaces). "color" gives name, channel
/// count, metallic colour, gloss, then per channel the multiplicative and additive colour, each RRGGBBAA hex.
/// "dna" gives a set type and its name=value pairs (invariant culture). Blank lines are skipped. Parsing is all
/// or nothing: any bad line throws <see cref="RecipeTextException"/>.
/// </summary>
public sealed class RecipeText
{
    /// <summary>The first line of every recipe text.</summary>
    public const string Header = "kelo-recipe 1";

    /// <summary>The race name.</summary>
    public string Race = "";

    /// <summary>Worn recipe names, in order.</summary>
    public List<string> Wardrobe { get; } = new();

    /// <summary>The avatar's own shared colours.</summary>
    public List<SharedColor> Colors { get; } = new();

    /// <summary>DNA values per set type, in order.</summary>
    public List<(string Type, List<(string Name, float Value)> Values)> Dna { get; } = new();

    /// <summary>Writes the text.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("race ").Append(Race).Append('\n');
        foreach (var w in Wardrobe) sb.Append("wear ").Append(w).Append('\n');
        foreach (var c in Colors)
        {
            sb.Append("color ").Append(c.Name).Append('|').Append(c.ChannelCount.ToString(CultureInfo.InvariantCulture))
              .Append('|').Append(Hex(c.Metallic)).Append('|').Append(c.Gloss.ToString("R", CultureInfo.InvariantCulture)).Append('|');
            for (int i = 0; i < c.ChannelCount; i++)
            {
                if (i > 0) sb.Append(';');
                sb.Append(Hex(c.ChannelMask[i])).Append(',').Append(Hex(c.ChannelAdditiveMask[i]));
            }
            sb.Append('\n');
        }
        foreach (var (type, values) in Dna)
        {
            sb.Append("dna ").Append(type).Append('|');
            for (int i = 0; i < values.Count; i++)
            {
                if (i > 0) sb.Append(';');
                sb.Append(values[i].Name).Append('=').Append(values[i].Value.ToString("R", CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Parses a text; throws <see cref="RecipeTextException"/> naming the first thing that is wrong.</summary>
    public static RecipeText Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new RecipeTextException(0, "the text is empty.");
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int first = Array.FindIndex(lines, l => l.Trim().Length > 0);
        if (lines[first].Trim() != Header) throw new RecipeTextException(first + 1, $"expected \"{Header}\" but found \"{lines[first].Trim()}\".");
        var result = new RecipeText();
        bool hasRace = false;
        for (int i = first + 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space];
            string body = space < 0 ? "" : line[(space + 1)..].Trim();
            int n = i + 1;
            switch (key)
            {
                case "race":
                    if (body.Length == 0) throw new RecipeTextException(n, "the race has no name.");
                    if (hasRace) throw new RecipeTextException(n, "a second race line.");
                    result.Race = body;
                    hasRace = true;
                    break;
                case "wear":
                    if (body.Length == 0) throw new RecipeTextException(n, "a wear line without a recipe name.");
                    result.Wardrobe.Add(body);
                    break;
                case "color":
                    result.Colors.Add(ParseColor(n, body));
                    break;
                case "dna":
                    result.Dna.Add(ParseDna(n, body));
                    break;
                default:
                    throw new RecipeTextException(n, $"unknown item \"{key}\".");
            }
        }
        if (!hasRace) throw new RecipeTextException(0, "no race line.");
        return result;
    }

    static SharedColor ParseColor(int n, string body)
    {
        var parts = body.Split('|');
        if (parts.Length != 5) throw new RecipeTextException(n, $"a color needs 5 fields separated by '|', found {parts.Length}.");
        if (parts[0].Length == 0) throw new RecipeTextException(n, "a color without a name.");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
            throw new RecipeTextException(n, $"color \"{parts[0]}\" has a bad channel count \"{parts[1]}\".");
        var c = new SharedColor(parts[0], count) { Metallic = ParseHex(n, parts[2]) };
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float gloss))
            throw new RecipeTextException(n, $"color \"{parts[0]}\" has a bad gloss \"{parts[3]}\".");
        c.Gloss = gloss;
        var channels = parts[4].Split(';');
        if (channels.Length != count) throw new RecipeTextException(n, $"color \"{parts[0]}\" names {count} channels but gives {channels.Length}.");
        for (int i = 0; i < count; i++)
        {
            var pair = channels[i].Split(',');
            if (pair.Length != 2) throw new RecipeTextException(n, $"color \"{parts[0]}\" channel {i} needs two colours.");
            c.ChannelMask[i] = ParseHex(n, pair[0]);
            c.ChannelAdditiveMask[i] = ParseHex(n, pair[1]);
        }
        return c;
    }

    static (string, List<(string, float)>) ParseDna(int n, string body)
    {
        int bar = body.IndexOf('|');
        if (bar <= 0) throw new RecipeTextException(n, "a dna line needs a set type and '|'.");
        var values = new List<(string, float)>();
        var pairs = body[(bar + 1)..];
        if (pairs.Length > 0)
        {
            foreach (var pair in pairs.Split(';'))
            {
                int eq = pair.IndexOf('=');
                if (eq <= 0) throw new RecipeTextException(n, $"DNA entry \"{pair}\" is not name=value.");
                if (!float.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                    throw new RecipeTextException(n, $"DNA value \"{pair[(eq + 1)..]}\" of \"{pair[..eq]}\" is not a number.");
                values.Add((pair[..eq], v));
            }
        }
        return (body[..bar], values);
    }

    static string Hex(ColorF c)
    {
        var b = c.ToColor32();
        return $"{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}";
    }

    static ColorF ParseHex(int n, string s)
    {
        if (s.Length != 8 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new RecipeTextException(n, $"\"{s}\" is not an RRGGBBAA colour.");
        return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v).ToColorF();
    }
}
