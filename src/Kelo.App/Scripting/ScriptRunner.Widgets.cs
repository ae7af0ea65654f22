/*
 * Each step here looks its target up through WidgetFinder every frame until it appears or Patience
 * runs out, then works it only by setting the scripted input and yielding, so that the world polls
 * each change in a frame of its own. Click and Set choose the kind of control and hand over to
 * Pick, Slide, SlideDrawn or Type, which afterwards check that the control took the value. A
 * target scrolled out of its list is first brought in by ScrollIntoView and then looked up again,
 * because its rectangle has moved.
 */
using System.Globalization;
using System.Numerics;
using Kelo.Engine.UI;

namespace Kelo.App.Scripting;

// The steps that find a widget by its text and work it: click, set, a drop-down entry, a list scrolled to a row.
public sealed partial class ScriptRunner
{
    /// <summary>
    /// Tries a button or toggle first, then a drop-down entry, then an immediate-mode control. A
    /// control that is found but disabled is waited for, and keeps the later kinds from being
    /// tried.
    /// </summary>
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

    /// <summary>
    /// Tries a slider, a drop-down, an immediate-mode slider and a text field in that order, so the
    /// first kind that carries the label wins. Only a missing control is waited for; a bad value
    /// fails at once.
    /// </summary>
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
                // Entries must match exactly here, while labels are compared with loose spacing.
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
            if (_finder.TextField(label, out away) is { } field)
            {
                if (away) { foreach (var f in ScrollIntoView(field)) yield return f; continue; }
                foreach (var f in Type(field, label, value)) yield return f;
                yield break;
            }
            if (waited >= Patience) throw new StepFailedException($"no slider, drop-down or text field is labelled '{label}' ({_finder.ShownSample<Control>()}).");
            yield return true;
        }
    }

    IEnumerable<bool> Slide(SliderWidget slider, string label, string text)
    {
        float value = SliderNumber(label, text, slider.MinValue, slider.MaxValue, slider.WholeNumbers);
        // The ends are sorted because a slider may run from a larger number to a smaller one.
        float lo = MathF.Min(slider.MinValue, slider.MaxValue), hi = MathF.Max(slider.MinValue, slider.MaxValue);
        if (!slider.Interactable) throw new StepFailedException($"'{label}' is shown but cannot be used now.");

        // Pressing the handle's middle keeps a grip of exactly zero, so the drag lands where PointerXFor says.
        var handle = slider.HandleRect;
        var start = new Vector2(handle.X + handle.Width * 0.5f, handle.Y + handle.Height * 0.5f);
        foreach (var f in DragFrom(start, slider.PointerXFor(value))) yield return f;
        // A float pointer position moves the value in steps of well under a millionth of the range.
        float tolerance = (hi - lo) * 2e-6f;
        // For a range of 0 to 100 the tolerance is 0.0002.
        if (MathF.Abs(slider.Value - value) > tolerance)
            throw new StepFailedException($"'{label}' stopped at {Format(slider.Value)}, not {text}.");
    }

    // An immediate-mode slider: the same drag, from its handle, checked against what its next pass shows.
    IEnumerable<bool> SlideDrawn(ImmediateControl slider, string label, string text)
    {
        float value = SliderNumber(label, text, slider.Min, slider.Max, wholeNumbers: false);
        foreach (var f in DragFrom(slider.Grip, slider.PointerXFor(value))) yield return f;
        // Looked up again to read the value from the latest pass; if the slider is no longer
        // drawn, the check is skipped.
        var after = _finder.ImmediateSlider(label);
        float tolerance = MathF.Abs(slider.Max - slider.Min) * 2e-5f;
        if (after is { } shown && MathF.Abs(shown.Value - value) > tolerance)
            throw new StepFailedException($"'{label}' stopped at {Format(shown.Value)}, not {text}.");
    }

    // Clicks into the field, takes its text off with Backspace as a hand would, then types the new text in one frame.
    IEnumerable<bool> Type(Kelo.Scenes.Samples.TextField field, string label, string text)
    {
        if (!field.Interactable) throw new StepFailedException($"'{label}' is shown but cannot be used now.");
        foreach (var f in PressAt(WidgetFinder.Middle(field))) yield return f;
        // The starting length caps the number of presses, so a field that ignores Backspace cannot
        // keep the loop going; the text left is tested too, to stop as soon as it is empty.
        for (int left = field.Text.Length; left > 0 && field.Text.Length > 0; left--)
        {
            _input.KeysHeld.Add(Kelo.Engine.Input.Key.Backspace);
            yield return true;
            // The key is let go for a frame so that the next round is a new press rather than one
            // long hold.
            _input.KeysHeld.Remove(Kelo.Engine.Input.Key.Backspace);
            yield return true;
        }
        _input.TypedText = text;
        yield return true;
        // A text longer than the field keeps ends here, since the field then holds something else.
        if (field.Text != text) throw new StepFailedException($"'{label}' holds '{field.Text}' after typing '{text}' (it keeps at most {field.MaxLength} characters).");
    }

    /// <summary>
    /// Reads the number with a decimal point whatever the machine's culture, and accepts both ends
    /// of the range. NaN has to be refused by IsFinite, because it would pass both range
    /// comparisons.
    /// </summary>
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
        // The pointer rests on the start for a frame before the button goes down, so the press
        // begins over the handle.
        _input.MousePosition = start;
        yield return true;
        _input.MouseButtons[0] = true;
        yield return true;
        for (int i = 1; i <= DragFrames; i++)
        {
            // From 100 to 180 in 8 frames the pointer stops at 110, 120 and so on; the last frame
            // uses x itself, so rounding cannot shift the end.
            _input.MousePosition = new Vector2(i == DragFrames ? x : start.X + (x - start.X) * i / DragFrames, start.Y);
            yield return true;
        }
        _input.MouseButtons[0] = false;
        yield return true;
    }

    /// <summary>
    /// Opens the list if needed, scrolls the entry into view and presses it. Callers have already
    /// checked that the entry exists, so the index is not -1; of duplicate entries the first is
    /// picked.
    /// </summary>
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
            // Turns just far enough to show the entry at the nearer edge. With entries 5 to 8
            // visible, entry 2 needs 3 notches up, and entry 10 needs -(10 - 9 + 1) = -2, which
            // leaves 7 to 10 showing.
            _input.Scroll = index < first ? first - index : -(index - (first + dropdown.VisibleEntryCount) + 1);
            yield return true;
            if (!dropdown.TryGetEntryRect(index, height, out rect)) throw new StepFailedException($"the entry '{entry}' did not scroll into view.");
        }
        foreach (var f in PressAt(Middle(rect))) yield return f;
        if (dropdown.Value != index) throw new StepFailedException($"picking '{entry}' left the drop-down at '{dropdown.CaptionText}'.");
    }

    /// <summary>
    /// Turns the wheel once over the list to bring the widget's middle to the middle of the view,
    /// or as near as the list goes.
    /// </summary>
    IEnumerable<bool> ScrollIntoView(Widget widget)
    {
        // Not null here: the finder reports a widget as scrolled away only when it lies in a list.
        var list = WidgetFinder.ListOf(widget)!;
        var view = list.Rect.Inset(list.Padding);
        float delta = WidgetFinder.Middle(widget).Y - (view.Y + view.Height * 0.5f);
        _input.MousePosition = Middle(view);
        yield return true;
        float before = list.ScrollOffset;
        // A widget below the middle needs a negative turn: 120 pixels below at a scroll speed of
        // 40 gives -3 notches.
        _input.Scroll = -delta / list.ScrollSpeed;
        yield return true;
        // Callers loop back after scrolling without testing Patience, so a list that did not move
        // must fail here or they would repeat forever.
        if (list.ScrollOffset == before) throw new StepFailedException($"the list holding '{WidgetFinder.Shows(widget)}' does not scroll to it.");
    }
}
