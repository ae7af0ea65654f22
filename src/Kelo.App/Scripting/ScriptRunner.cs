using System.Globalization;
using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Avatar;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Orbit;
using Kelo.Scenes.Samples;

namespace Kelo.App.Scripting;

/// <summary>
/// Runs a scene script through a world's input: the host steps the world as usual (the world polls
/// <see cref="ScriptedInput"/>, its input source) and calls <see cref="AfterFrame"/> after each frame is drawn.
/// Each step sets the input of the frames to come, so widgets and cameras get real presses, drags, wheel turns
/// and keys. A step that looks for a widget or the avatar waits for it up to <see cref="Patience"/> frames (scenes
/// build their panels and avatars over a few frames), then fails.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a click or a drag takes to cross from where the pointer was: enough for every stage to see it.</summary>
    const int DragFrames = 8;

    readonly string _file;
    readonly IReadOnlyList<ScriptStep> _steps;
    readonly World _world;
    readonly ScriptedInput _input;
    readonly IScriptHost _host;
    readonly WidgetFinder _finder;
    IEnumerator<bool>? _current;
    ScriptStep? _step;
    int _next;

    /// <summary>A runner of <paramref name="steps"/> read from <paramref name="file"/> (named in errors).</summary>
    public ScriptRunner(string file, IReadOnlyList<ScriptStep> steps, World world, ScriptedInput input, IScriptHost host)
    {
        _file = file;
        _steps = steps;
        _world = world;
        _input = input;
        _host = host;
        _finder = new WidgetFinder(world);
    }

    /// <summary>Frames a step waits for the widget, text or avatar it names before it fails.</summary>
    public int Patience { get; init; } = 240;

    /// <summary>Whether every step has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the run stopped, with the file and line, or null.</summary>
    public ScriptException? Failure { get; private set; }

    /// <summary>The line of the step running now (0 before the first).</summary>
    public int CurrentLine => _step?.Line ?? 0;

    /// <summary>
    /// Runs the steps as far as the next frame; returns true while the script wants more frames. Call it after
    /// each frame, once the frame is drawn (a screenshot step saves it).
    /// </summary>
    public bool AfterFrame()
    {
        if (Finished || Failure != null) return false;
        try
        {
            while (true)
            {
                if (_current == null)
                {
                    if (_next >= _steps.Count) { Finished = true; LetGo(); return false; }
                    _step = _steps[_next++];
                    _current = Run(_step).GetEnumerator();
                }
                if (_current.MoveNext()) return true;
                _current = null;
            }
        }
        catch (StepFailedException e)
        {
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>Stops the run at the current step with a reason (the host ran out of frames, say).</summary>
    public void Fail(string reason)
    {
        Failure = new ScriptException(_file, Math.Max(1, CurrentLine), reason);
        _current = null;
        LetGo();
    }

    void LetGo()
    {
        Array.Clear(_input.MouseButtons);
        _input.KeysHeld.Clear();
        _input.Scroll = 0;
    }

    IEnumerable<bool> Run(ScriptStep step) => step switch
    {
        ClickStep s => Click(s.Label),
        SetStep s => Set(s.Label, s.Value),
        KeyStep s => Keys(s),
        DragStep s => Drag(s),
        WheelStep s => Wheel(s.Notches),
        WaitStep s => Wait(s.Frames),
        ScreenshotStep s => Screenshot(s.Path),
        CodeStep s => Code(s.Path),
        ExpectStep s => Expect(s.Text),
        _ => throw new StepFailedException($"the runner does not know the step {step.GetType().Name}."),
    };

    IEnumerable<bool> Click(string label)
    {
        for (int waited = 0; ; waited++)
        {
            var control = _finder.Clickable(label, out bool away);
            if (control is { Interactable: true })
            {
                if (away) { foreach (var f in ScrollIntoView(control)) yield return f; continue; }
                foreach (var f in PressAt(WidgetFinder.Middle(control))) yield return f;
                yield break;
            }
            if (control == null && _finder.DropdownWithEntry(label) is { } dropdown)
            {
                foreach (var f in Pick(dropdown, label)) yield return f;
                yield break;
            }
            if (control == null && _finder.ImmediateClickable(label) is { } drawn)
            {
                foreach (var f in PressAt(drawn.Grip)) yield return f;
                yield break;
            }
            if (waited >= Patience)
                throw new StepFailedException(control != null
                    ? $"'{label}' is shown but cannot be used now."
                    : $"no button, toggle or drop-down entry shows '{label}' ({_finder.ShownSample<Control>()}).");
            yield return true;
        }
    }

    IEnumerable<bool> Set(string label, string value)
    {
        for (int waited = 0; ; waited++)
        {
            if (_finder.Slider(label, out bool away) is { } slider)
            {
                if (away) { foreach (var f in ScrollIntoView(slider)) yield return f; continue; }
                foreach (var f in Slide(slider, label, value)) yield return f;
                yield break;
            }
            if (_finder.Dropdown(label, out away) is { } dropdown)
            {
                if (away) { foreach (var f in ScrollIntoView(dropdown)) yield return f; continue; }
                if (!dropdown.Options.Contains(value))
                    throw new StepFailedException($"'{label}' has no entry '{value}'; its entries: {string.Join(", ", dropdown.Options.Select(o => $"'{o}'"))}.");
                foreach (var f in Pick(dropdown, value)) yield return f;
                yield break;
            }
            if (_finder.ImmediateSlider(label) is { } drawn)
            {
                foreach (var f in SlideDrawn(drawn, label, value)) yield return f;
                yield break;
            }
            if (waited >= Patience) throw new StepFailedException($"no slider or drop-down is labelled '{label}' ({_finder.ShownSample<Control>()}).");
            yield return true;
        }
    }

    IEnumerable<bool> Slide(SliderWidget slider, string label, string text)
    {
        float value = SliderNumber(label, text, slider.MinValue, slider.MaxValue, slider.WholeNumbers);
        float lo = MathF.Min(slider.MinValue, slider.MaxValue), hi = MathF.Max(slider.MinValue, slider.MaxValue);
        if (!slider.Interactable) throw new StepFailedException($"'{label}' is shown but cannot be used now.");

        // Pressing the handle's middle keeps a grip of exactly zero, so the drag lands where PointerXFor says.
        var handle = slider.HandleRect;
        var start = new Vector2(handle.X + handle.Width * 0.5f, handle.Y + handle.Height * 0.5f);
        foreach (var f in DragFrom(start, slider.PointerXFor(value))) yield return f;
        // A float pointer position moves the value in steps of well under a millionth of the range.
        float tolerance = (hi - lo) * 2e-6f;
        if (MathF.Abs(slider.Value - value) > tolerance)
            throw new StepFailedException($"'{label}' stopped at {Format(slider.Value)}, not {text}.");
    }

    // An immediate-mode slider: the same drag, from its handle, checked against what its next pass shows.
    IEnumerable<bool> SlideDrawn(ImmediateControl slider, string label, string text)
    {
        float value = SliderNumber(label, text, slider.Min, slider.Max, wholeNumbers: false);
        foreach (var f in DragFrom(slider.Grip, slider.PointerXFor(value))) yield return f;
        var after = _finder.ImmediateSlider(label);
        float tolerance = MathF.Abs(slider.Max - slider.Min) * 2e-5f;
        if (after is { } shown && MathF.Abs(shown.Value - value) > tolerance)
            throw new StepFailedException($"'{label}' stopped at {Format(shown.Value)}, not {text}.");
    }

    float SliderNumber(string label, string text, float min, float max, bool wholeNumbers)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new StepFailedException($"'{label}' is a slider and takes a number, not '{text}'.");
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (value < lo || value > hi) throw new StepFailedException($"{text} is out of range: '{label}' goes from {Format(lo)} to {Format(hi)}.");
        if (wholeNumbers && value != MathF.Round(value)) throw new StepFailedException($"'{label}' takes whole numbers, not {text}.");
        return value;
    }

    // Presses at the start, moves across to x over a few frames and lets go there.
    IEnumerable<bool> DragFrom(Vector2 start, float x)
    {
        _input.MousePosition = start;
        yield return true;
        _input.MouseButtons[0] = true;
        yield return true;
        for (int i = 1; i <= DragFrames; i++)
        {
            _input.MousePosition = new Vector2(i == DragFrames ? x : start.X + (x - start.X) * i / DragFrames, start.Y);
            yield return true;
        }
        _input.MouseButtons[0] = false;
        yield return true;
    }

    IEnumerable<bool> Pick(DropdownWidget dropdown, string entry)
    {
        int index = dropdown.Options.IndexOf(entry);
        if (!dropdown.IsOpen)
        {
            foreach (var f in PressAt(WidgetFinder.Middle(dropdown))) yield return f;
            if (!dropdown.IsOpen) throw new StepFailedException($"the drop-down showing '{dropdown.CaptionText}' did not open.");
        }
        float height = _world.Input.ScreenHeight;
        if (!dropdown.TryGetEntryRect(index, height, out var rect))
        {
            // The wheel over the open list scrolls it a whole entry a notch, upwards for positive turns.
            int first = dropdown.FirstVisibleEntry;
            dropdown.TryGetEntryRect(first, height, out var over);
            _input.MousePosition = Middle(over);
            yield return true;
            _input.Scroll = index < first ? first - index : -(index - (first + dropdown.VisibleEntryCount) + 1);
            yield return true;
            if (!dropdown.TryGetEntryRect(index, height, out rect)) throw new StepFailedException($"the entry '{entry}' did not scroll into view.");
        }
        foreach (var f in PressAt(Middle(rect))) yield return f;
        if (dropdown.Value != index) throw new StepFailedException($"picking '{entry}' left the drop-down at '{dropdown.CaptionText}'.");
    }

    IEnumerable<bool> ScrollIntoView(Widget widget)
    {
        var list = WidgetFinder.ListOf(widget)!;
        var view = list.Rect.Inset(list.Padding);
        float delta = WidgetFinder.Middle(widget).Y - (view.Y + view.Height * 0.5f);
        _input.MousePosition = Middle(view);
        yield return true;
        float before = list.ScrollOffset;
        _input.Scroll = -delta / list.ScrollSpeed;
        yield return true;
        if (list.ScrollOffset == before) throw new StepFailedException($"the list holding '{WidgetFinder.Shows(widget)}' does not scroll to it.");
    }

    // Over the point for a frame (so it lights up as under a real mouse), then the left button down and up.
    IEnumerable<bool> PressAt(Vector2 p, int button = 0)
    {
        _input.MousePosition = p;
        yield return true;
        _input.MouseButtons[button] = true;
        yield return true;
        _input.MouseButtons[button] = false;
        yield return true;
    }

    IEnumerable<bool> Keys(KeyStep step)
    {
        _input.KeysHeld.UnionWith(step.Keys);
        for (int i = 0; i < step.Frames; i++) yield return true;
        _input.KeysHeld.ExceptWith(step.Keys);
        yield return true;
    }

    IEnumerable<bool> Drag(DragStep step)
    {
        var p = ViewPoint();
        _input.MousePosition = p;
        yield return true;
        _input.MouseButtons[step.Button] = true;
        yield return true;
        var d = new Vector2(step.Dx, step.Dy);
        for (int i = 1; i <= DragFrames; i++)
        {
            _input.MousePosition = p + d * i / DragFrames;
            yield return true;
        }
        _input.MouseButtons[step.Button] = false;
        yield return true;
    }

    IEnumerable<bool> Wheel(float notches)
    {
        _input.MousePosition = ViewPoint();
        yield return true;
        _input.Scroll = notches;
        yield return true;
    }

    static IEnumerable<bool> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return true;
    }

    IEnumerable<bool> Screenshot(string path)
    {
        if (_host.SaveScreenshot(path) is { } reason) throw new StepFailedException(reason);
        yield break;
    }

    IEnumerable<bool> Code(string path)
    {
        for (int waited = 0; ; waited++)
        {
            var avatar = SceneAvatar();
            if (avatar is { IsCreated: true })
            {
                string code;
                try { code = AvatarCode.Of(avatar); }
                catch (OverflowException e) { throw new StepFailedException($"the avatar cannot be written as a code: {e.Message}"); }
                try
                {
                    if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
                    File.WriteAllText(path, code);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new StepFailedException($"could not write the code to {path}: {e.Message}");
                }
                Log.Info($"Avatar code written to {path}");
                yield break;
            }
            if (waited >= Patience) throw new StepFailedException(avatar == null ? "the scene has no avatar." : "the scene's avatar is not built yet.");
            yield return true;
        }
    }

    // The avatar Copy code would copy; else the one the camera was switched to; else the scene's first.
    AvatarComponent? SceneAvatar()
    {
        foreach (var controls in _world.FindAll<AvatarFileControls>())
            if (controls.Avatar != null) return controls.Avatar;
        foreach (var switcher in _world.FindAll<AvatarSwitcher>())
            if (switcher.Avatars.Count > 0 && switcher.Avatars[switcher.Current].SceneObject.GetComponentInChildren<AvatarComponent>() is { } shown) return shown;
        var all = _world.FindAll<AvatarComponent>();
        return all.Count > 0 ? all[0] : null;
    }

    IEnumerable<bool> Expect(string text)
    {
        for (int waited = 0; ; waited++)
        {
            if (_finder.AnyShows(text)) yield break;
            if (waited >= Patience) throw new StepFailedException($"no visible widget shows '{text}' ({_finder.ShownSample<Widget>()}).");
            yield return true;
        }
    }

    // A point of the 3D view: the middle of the screen, or the free point nearest it when a panel covers it.
    Vector2 ViewPoint()
    {
        float w = _world.Input.ScreenWidth, h = _world.Input.ScreenHeight;
        var middle = new Vector2(w / 2, h / 2);
        Vector2? best = null;
        for (int i = 0; i <= 16; i++)
            for (int j = 0; j <= 16; j++)
            {
                var p = new Vector2(w * (i + 0.5f) / 17.5f, h * (j + 0.5f) / 17.5f);
                if (i == 8 && j == 8) p = middle;
                if (_world.EventSystem.WidgetAt(p) != null) continue;
                if (best == null || Vector2.Distance(p, middle) < Vector2.Distance(best.Value, middle)) best = p;
            }
        return best ?? throw new StepFailedException("panels cover the whole screen; there is no 3D view to use the mouse in.");
    }

    static Vector2 Middle(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    sealed class StepFailedException(string reason) : Exception(reason);
}
