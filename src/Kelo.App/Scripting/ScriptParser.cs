/*
 * Turns script text into a list of typed steps without running any of them. Parse takes the text
 * line by line: Words cuts a line into words, and Step chooses the step by the first word and
 * converts the rest through the small helpers below it. Those helpers throw FormatException with
 * only a reason; Parse catches it and adds the file and line. Holds and waits leave here as whole
 * frames, whatever unit the script used. Nothing carries over from one line to the next.
 */
using System.Globalization;
using System.Text;
using Kelo.Engine.Input;

namespace Kelo.App.Scripting;

/// <summary>
/// Reads a scene script: one step a line, words split by spaces, double quotes around a word with spaces in it,
/// <c>#</c> to the end of the line a comment (outside quotes). The first line that cannot be read throws a
/// <see cref="ScriptException"/> with its number, before anything runs.
/// </summary>
public static class ScriptParser
{
    /// <summary>Frames in a second of script time: scripted runs step the world by sixtieths.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The longest hold or wait a line may ask for, in seconds; more is taken for a typing slip.</summary>
    public const float LongestSeconds = 600f;

    /// <summary>The steps of <paramref name="text"/>; <paramref name="file"/> names it in errors.</summary>
    public static IReadOnlyList<ScriptStep> Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Taken from the index in the unfiltered array, so blank and comment lines count too
            // and the number matches a text editor's.
            int line = i + 1;
            List<string> words;
            // The split is at line feeds only; trimming the carriage return lets Windows line
            // endings through.
            try { words = Words(lines[i].TrimEnd('\r')); }
            catch (FormatException e) { throw new ScriptException(file, line, e.Message); }
            // Blank lines and pure comments give no words; skipping them also protects Step, which
            // reads the first word unasked.
            if (words.Count == 0) continue;
            try { steps.Add(Step(line, words)); }
            catch (FormatException e) { throw new ScriptException(file, line, e.Message); }
        }
        return steps;
    }

    /// <summary>
    /// The verb is matched in any letter case, while arguments keep theirs. Labels, paths and
    /// expected text are passed on unexamined, so a wrong one does not show at this stage.
    /// </summary>
    static ScriptStep Step(int line, List<string> w)
    {
        string verb = w[0].ToLowerInvariant();
        var args = w.Skip(1).ToList();
        switch (verb)
        {
            case "click":
                Count(verb, args, 1, "click LABEL");
                return new ClickStep(line, args[0]);
            case "set":
                Count(verb, args, 2, "set LABEL VALUE");
                return new SetStep(line, args[0], args[1]);
            case "key":
                // Key takes one or two words, so it checks the number itself instead of calling
                // Count.
                if (args.Count is < 1 or > 2) throw new FormatException("key takes KEY[+KEY...] and an optional hold in seconds, for example: key W+A 2");
                // Without a hold the key is down for one frame; "key W+A 2" gives 2 * 60 = 120
                // frames.
                int frames = args.Count == 2 ? Seconds(args[1], "key") : 1;
                return new KeyStep(line, Keys(args[0]), frames);
            case "type":
                Count(verb, args, 1, "type TEXT");
                return new TypeStep(line, args[0]);
            case "drag":
                Count(verb, args, 3, "drag left|right DX DY");
                int button = args[0].ToLowerInvariant() switch
                {
                    "left" => 0,
                    "right" => 1,
                    _ => throw new FormatException($"drag takes left or right, not '{args[0]}'."),
                };
                return new DragStep(line, button, Number(args[1], "drag DX"), Number(args[2], "drag DY"));
            case "wheel":
                Count(verb, args, 1, "wheel N");
                float notches = Number(args[0], "wheel");
                // Number accepts zero, so the wheel has to refuse it here; a drag may have a zero
                // on either axis.
                if (notches == 0) throw new FormatException("wheel 0 turns nothing; give the notches, negative towards you.");
                return new WheelStep(line, notches);
            case "wait":
                Count(verb, args, 1, "wait FRAMES or wait SECONDSs");
                return new WaitStep(line, WaitFrames(args[0]));
            case "screenshot":
                Count(verb, args, 1, "screenshot FILE");
                return new ScreenshotStep(line, args[0]);
            case "code":
                Count(verb, args, 1, "code FILE");
                return new CodeStep(line, args[0]);
            case "expect":
                Count(verb, args, 1, "expect TEXT");
                return new ExpectStep(line, args[0]);
            default:
                // This list is written by hand, so a new case above needs its name added here.
                throw new FormatException($"unknown step '{w[0]}'; the steps are click, set, key, type, drag, wheel, wait, screenshot, code and expect.");
        }
    }

    /// <summary>
    /// Throws unless exactly count words follow the verb. The hint about quotes appears only when
    /// there are too many, the usual result of typing click Save as without them.
    /// </summary>
    static void Count(string verb, List<string> args, int count, string usage)
    {
        if (args.Count == count) return;
        string hint = args.Count > count ? " (put a label with spaces in double quotes)" : "";
        throw new FormatException($"{verb} takes {count} {(count == 1 ? "word" : "words")}: {usage}{hint}.");
    }

    /// <summary>
    /// Keeps the keys in the order written and drops repeats, even under two names:
    /// "Shift+LeftShift" gives one key. A stray plus, as in "W+", leaves an empty name, which is
    /// refused.
    /// </summary>
    static IReadOnlyList<Key> Keys(string text)
    {
        var keys = new List<Key>();
        foreach (var name in text.Split('+'))
        {
            if (!KeyNames.TryParse(name, out var key)) throw new FormatException($"'{name}' is not a key (keys are like W, F1, Space, Left, Shift, 3).");
            if (!keys.Contains(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// A final s chooses the unit: "90" and "1.5s" both give 90 frames.
    /// </summary>
    static int WaitFrames(string text)
    {
        if (text.EndsWith('s') || text.EndsWith('S')) return Seconds(text[..^1], "wait");
        // NumberStyles.None admits digits alone, so a sign, a space or a decimal point fails. A
        // plain 0 passes, though "0s" does not; the upper limit is 600 * 60 = 36000 frames.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames > LongestSeconds * FramesPerSecond)
            throw new FormatException($"wait takes whole frames up to {LongestSeconds * FramesPerSecond} or seconds like 1.5s, not '{text}'.");
        return frames;
    }

    // Seconds become whole frames, at least one: a hold of "0.001" still holds the key for a frame.
    static int Seconds(string text, string verb)
    {
        // No sign or exponent is allowed, and the invariant culture keeps the point as the decimal
        // mark whatever the machine's language.
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > LongestSeconds)
            throw new FormatException($"{verb} takes seconds above 0 and up to {LongestSeconds}, not '{text}'.");
        // Rounds to the nearest frame: 0.04 seconds is 2.4 frames and becomes 2.
        return Math.Max(1, (int)MathF.Round(s * FramesPerSecond));
    }

    /// <summary>
    /// Unlike Seconds, this takes a leading sign, since drags and wheel turns go both ways. The
    /// finite test is needed because float parsing also accepts NaN and infinity.
    /// </summary>
    static float Number(string text, string what) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"{what} takes a number, not '{text}'.");

    /// <summary>The words of a line; a quote left open throws <see cref="FormatException"/>.</summary>
    static List<string> Words(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        // Whether a word has begun is tracked apart from its length, so a pair of quotes with
        // nothing between them still yields an empty word, for example to set a field to no text.
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Tested first so that spaces and # inside quotes are plain text. Quotes may open in
            // mid-word: Save" as" is the one word "Save as". There is no escape, so a word cannot
            // contain a double quote. Outside quotes, # starts a comment only where a word could
            // begin: a#b stays whole.
            if (quoted)
            {
                if (c == '"') quoted = false;
                else word.Append(c);
            }
            else if (c == '"') { quoted = true; inWord = true; }
            else if (c == '#' && !inWord) break;
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(word.ToString()); word.Clear(); inWord = false; }
            }
            else { word.Append(c); inWord = true; }
        }
        // Quotes cannot run on to the next line, since each line is split on its own.
        if (quoted) throw new FormatException("a double quote is not closed.");
        // The last word has no space after it to close it, so it is added here.
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
