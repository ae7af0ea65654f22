using System.Globalization;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Walk;

/// <summary>
/// Holds keys on a timetable, for pictures and runs without a keyboard: it wraps the world's input source while
/// its object lives and adds the keys of the current step to whatever the source reports. A script is a list of
/// "KEYS:SECONDS" separated by commas, KEYS one or more key names joined by '+' (W, LeftArrow, F1, ...) or "none";
/// "F1:0.05,W:2.5,W+A:1" presses F1 once, walks for two and a half seconds, then walks turning left for one.
/// Bad items are warned about and skipped. Time counts from the first frame after the script is installed.
/// </summary>
public sealed class ScriptedKeys : Behaviour, IInputSource
{
    readonly List<(Key[] Keys, float Until)> _steps = new();
    IInputSource? _inner;
    float _start = float.NaN;

    /// <summary>The seconds the whole script lasts.</summary>
    public float Duration => _steps.Count == 0 ? 0f : _steps[^1].Until;

    /// <summary>Reads a script (see the type's remarks); the steps replace any read before.</summary>
    public void Load(string script)
    {
        _steps.Clear();
        float t = 0f;
        foreach (var item in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0f)
                || !TryKeys(parts[0], out var keys))
            {
                Log.Warning($"Scripted keys: '{item}' is not KEYS:SECONDS with key names joined by '+'; skipped.");
                continue;
            }
            t += seconds;
            _steps.Add((keys, t));
        }
    }

    /// <summary>The keys held <paramref name="seconds"/> after the script began (none after its end).</summary>
    public Key[] KeysAt(float seconds)
    {
        foreach (var (keys, until) in _steps)
            if (seconds < until) return keys;
        return Array.Empty<Key>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var world = World!;
        if (world.InputSource == this) return;
        _inner = world.InputSource;
        world.InputSource = this;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (World is { } world && world.InputSource == this) world.InputSource = _inner;
    }

    /// <inheritdoc />
    void IInputSource.Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        float now = World?.Time.Time ?? 0f;
        if (float.IsNaN(_start)) _start = now;
        foreach (var key in KeysAt(now - _start)) frame.KeysHeld.Add(key);
    }

    static bool TryKeys(string text, out Key[] keys)
    {
        keys = Array.Empty<Key>();
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase)) return true;
        var names = text.Split('+', StringSplitOptions.TrimEntries);
        var list = new Key[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!Enum.TryParse(names[i], ignoreCase: true, out list[i]) || list[i] == Key.None || !Enum.IsDefined(list[i])) return false;
        keys = list;
        return true;
    }
}
