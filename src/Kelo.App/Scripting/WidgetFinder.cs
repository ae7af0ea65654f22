using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Samples;

namespace Kelo.App.Scripting;

/// <summary>
/// Finds widgets of a world by the text they show, among those of the latest layout: the one way a script (or a
/// scene test) names a control. A button shows its label, or the text of a child when it has none; a button that
/// shows no text at all (a colour swatch, an icon) goes by its object's name; one whose text repeats under several
/// headings may be named with the heading first ("Chest 2a"). A slider or drop-down is labelled by
/// the nearest text drawn before it with no other control in between (the label at the start of its row).
/// </summary>
public sealed class WidgetFinder(World world)
{
    readonly List<Widget> _widgets = new();

    /// <summary>The text a widget shows, or "" for one that shows none.</summary>
    public static string Shows(Widget w) => w switch
    {
        ButtonWidget b => b.Label.Length > 0 ? b.Label : b.SceneObject.GetComponentInChildren<TextWidget>()?.Text ?? "",
        ToggleWidget t => t.Label,
        DropdownWidget d => d.CaptionText,
        TextWidget t => t.Text,
        WrappedText t => t.Text,
        TextField f => f.Text,
        _ => "",
    };

    /// <summary>The widgets of the latest layout that show on screen, in drawing order, refreshed by each call.</summary>
    public IReadOnlyList<Widget> Visible()
    {
        Refresh();
        _widgets.RemoveAll(w => !IsShown(w));
        return _widgets;
    }

    /// <summary>
    /// The button or toggle that shows <paramref name="label"/> (or a slider's number, by its object's name, "Waist value"); <paramref name="scrolledAway"/> tells whether
    /// it sits in a list scrolled so that it is hidden (the wheel over the list brings it in).
    /// </summary>
    public Control? Clickable(string label, out bool scrolledAway) =>
        Find<Control>(w => w is ButtonWidget or ToggleWidget or Kelo.Scenes.Shared.SliderValueField && Names(w, label), out scrolledAway);

    /// <summary>The slider labelled <paramref name="label"/>, or null; see <see cref="Clickable"/> for <paramref name="scrolledAway"/>.</summary>
    public SliderWidget? Slider(string label, out bool scrolledAway) =>
        Find<SliderWidget>(w => w is SliderWidget && LabelOf(w) is { } l && SameLabel(l, label), out scrolledAway);

    /// <summary>The drop-down labelled <paramref name="label"/>, or null; see <see cref="Clickable"/> for <paramref name="scrolledAway"/>.</summary>
    public DropdownWidget? Dropdown(string label, out bool scrolledAway) =>
        Find<DropdownWidget>(w => w is DropdownWidget && LabelOf(w) is { } l && SameLabel(l, label), out scrolledAway);

    /// <summary>
    /// The text field whose label (the text before it) or whose dimmed hint (shown while it is empty) reads
    /// <paramref name="label"/>, or null; see <see cref="Clickable"/> for <paramref name="scrolledAway"/>.
    /// </summary>
    public TextField? TextField(string label, out bool scrolledAway) =>
        Find<TextField>(w => w is TextField f && (SameText(f.Placeholder, label) || LabelOf(w) is { } l && SameLabel(l, label)), out scrolledAway);

    /// <summary>The drop-down that has an entry <paramref name="entry"/>: the open one first, then a shown one; or null.</summary>
    public DropdownWidget? DropdownWithEntry(string entry)
    {
        if (world.EventSystem.OpenDropdown is { } open && open.Options.Contains(entry)) return open;
        foreach (var w in Visible())
            if (w is DropdownWidget d && d.Options.Contains(entry)) return d;
        return null;
    }

    // The first shown match, else the first match hidden in a scrolled list.
    T? Find<T>(Func<Widget, bool> match, out bool scrolledAway) where T : Widget
    {
        Refresh();
        T? hidden = null;
        foreach (var w in _widgets)
        {
            if (w is not T t || !match(w)) continue;
            if (IsShown(w)) { scrolledAway = false; return t; }
            hidden ??= ListOf(w) != null ? t : null;
        }
        scrolledAway = hidden != null;
        return hidden;
    }

    void Refresh()
    {
        world.EventSystem.LaidOutWidgets(_widgets);
        _widgets.RemoveAll(w => !w.IsActiveAndEnabled || w.Rect.Width <= 0 || w.Rect.Height <= 0);
    }

    bool IsShown(Widget w)
    {
        var m = Middle(w);
        return new ScreenRect(0, 0, world.Input.ScreenWidth, world.Input.ScreenHeight).Contains(m) && w.ClipRect.Contains(m);
    }

    /// <summary>Whether a visible widget's text, or an immediate-mode control's, contains <paramref name="text"/>.</summary>
    public bool AnyShows(string text)
    {
        foreach (var w in Visible())
            if (Shows(w).Contains(text, StringComparison.Ordinal)) return true;
        foreach (var c in world.Gui.LastPass)
            if (c.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The immediate-mode button or toggle of the last pass that shows <paramref name="label"/>, or null.</summary>
    public ImmediateControl? ImmediateClickable(string label)
    {
        foreach (var c in world.Gui.LastPass)
            if (c.Kind is ImmediateControlKind.Button or ImmediateControlKind.Toggle && c.Text == label) return c;
        return null;
    }

    /// <summary>The immediate-mode slider of the last pass labelled <paramref name="label"/> (the label called just before it), or null.</summary>
    public ImmediateControl? ImmediateSlider(string label)
    {
        var pass = world.Gui.LastPass;
        for (int i = 1; i < pass.Count; i++)
            if (pass[i].Kind == ImmediateControlKind.Slider && pass[i - 1].Kind == ImmediateControlKind.Label && SameLabel(pass[i - 1].Text, label))
                return pass[i];
        return null;
    }

    // A label written with a colon ("Rotation:") is named without it too.
    static bool SameLabel(string shown, string label) => SameText(shown, label) || (shown.EndsWith(':') && SameText(shown[..^1], label));

    /// <summary>Some of the texts shown now by the kind of widget asked for, for an error message.</summary>
    public string ShownSample<T>(int most = 12) where T : Widget
    {
        var names = Visible().OfType<T>().Select(w => typeof(T) == typeof(Widget) ? Shows(w) : Name(w))
            .Concat(world.Gui.LastPass.Where(c => typeof(T) == typeof(Widget) || c.Kind != ImmediateControlKind.Label).Select(c => c.Text))
            .Where(s => s.Length > 0).Distinct().ToList();
        if (names.Count == 0) return "none is shown";
        var shown = string.Join(", ", names.Take(most).Select(n => $"'{n}'"));
        return names.Count > most ? $"shown: {shown} and {names.Count - most} more" : $"shown: {shown}";
    }

    /// <summary>The scroll list a widget lies in, or null.</summary>
    public static ScrollList? ListOf(Widget w)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollList>() is { Enabled: true } list) return list;
        return null;
    }

    /// <summary>The middle of a widget, where a click lands.</summary>
    public static Vector2 Middle(Widget w) => new(w.Rect.X + w.Rect.Width / 2, w.Rect.Y + w.Rect.Height / 2);

    string Name(Widget w) => w is SliderWidget or DropdownWidget ? LabelOf(w) ?? "" : Shows(w) is { Length: > 0 } s ? s : w.SceneObject.Name;

    // A button's text, or the heading above it and its text ("Chest 2a") where the same text repeats under headings.
    bool Names(Widget w, string label)
    {
        string shown = Shows(w);
        if (shown.Length == 0) return w.SceneObject.Name == label;
        if (SameText(shown, label)) return true;
        return Heading(w) is { } heading && SameText(heading + " " + shown, label);
    }

    // Texts are the same when their words are: a button laid out as "2  Pair" is clicked as "2 Pair".
    static bool SameText(string shown, string label)
    {
        int i = 0, j = 0;
        SkipSpace(shown, ref i);
        SkipSpace(label, ref j);
        while (i < shown.Length && j < label.Length)
        {
            bool gapShown = SkipSpace(shown, ref i), gapLabel = SkipSpace(label, ref j);
            if (i == shown.Length || j == label.Length) break;
            if (gapShown != gapLabel || shown[i] != label[j]) return false;
            i++;
            j++;
        }
        SkipSpace(shown, ref i);
        SkipSpace(label, ref j);
        return i == shown.Length && j == label.Length;
    }

    static bool SkipSpace(string s, ref int i)
    {
        int start = i;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        return i > start;
    }

    string? Heading(Widget w)
    {
        for (int j = _widgets.IndexOf(w) - 1; j >= 0; j--)
            if (_widgets[j] is TextWidget t && t.Text.Length > 0) return t.Text;
        return null;
    }

    // The nearest text drawn before the widget, with no control in between, in the widgets of the latest layout.
    string? LabelOf(Widget w)
    {
        int i = _widgets.IndexOf(w);
        for (int j = i - 1; j >= 0; j--)
        {
            if (_widgets[j] is Control) return null;
            if (_widgets[j] is TextWidget t && t.Text.Length > 0) return t.Text;
        }
        return null;
    }
}
