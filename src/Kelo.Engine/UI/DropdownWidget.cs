using System.Numerics;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>
/// A drop-down: shows the picked entry of <see cref="Options"/> with a caret; a click opens the list of entries
/// over every other widget, a click on an entry picks it and closes the list, and a click anywhere else closes it
/// (that click does nothing else). <see cref="ValueChanged"/> is raised only when the picked index really changes.
/// Long lists show <see cref="MaxVisibleItems"/> entries at a time and scroll with the wheel.
/// </summary>
public sealed class DropdownWidget : Control
{
    const float ListPadding = 3f;
    int _value;
    int _firstVisible;

    /// <summary>The entries, top to bottom. Change it freely; the value is clamped when read for drawing.</summary>
    public readonly List<string> Options = new();
    /// <summary>How many entries the open list shows at once.</summary>
    public int MaxVisibleItems = 8;
    /// <summary>Text size in pixels.</summary>
    public float FontSize = UiTheme.FontSize;

    /// <summary>Creates an empty drop-down.</summary>
    public DropdownWidget() => ValueChanged = new WidgetEvent<int>("DropdownWidget.ValueChanged");

    /// <summary>Raised with the new index whenever it changes.</summary>
    public WidgetEvent<int> ValueChanged { get; }

    /// <summary>The picked index, clamped to the options (0 with none); setting a different one raises the event.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The picked entry's text, or empty with no options.</summary>
    public string CaptionText => (uint)_value < (uint)Options.Count ? Options[_value] : "";

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => World?.EventSystem.OpenDropdown == this;

    /// <summary>Sets the picked index without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Appends entries.</summary>
    public void AddOptions(IEnumerable<string> options) => Options.AddRange(options);

    /// <summary>Removes every entry (the value stays until set again).</summary>
    public void ClearOptions() => Options.Clear();

    void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : System.Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) return;
        _value = value;
        if (notify) ValueChanged.Invoke(value);
    }

    /// <summary>Opens the list (closing any other open drop-down).</summary>
    public void Open()
    {
        if (World is not { } world || !AcceptsInput) return;
        _firstVisible = System.Math.Clamp(_value - MaxVisibleItems / 2, 0, System.Math.Max(0, Options.Count - VisibleCount));
        world.EventSystem.OpenDropdown = this;
    }

    /// <summary>Closes the list.</summary>
    public void Close()
    {
        if (World is { } world && world.EventSystem.OpenDropdown == this) world.EventSystem.OpenDropdown = null;
    }

    /// <inheritdoc />
    protected internal override void OnClick()
    {
        if (IsOpen) Close();
        else Open();
    }

    int VisibleCount => System.Math.Max(0, System.Math.Min(Options.Count, System.Math.Max(1, MaxVisibleItems)));
    float ItemHeight => MathF.Max(24f, Rect.Height);

    /// <summary>The open list's rectangle: below the drop-down, or above it when the screen ends first.</summary>
    /// <summary>The first entry the open list shows.</summary>
    public int FirstVisibleEntry => _firstVisible;

    /// <summary>How many entries the open list shows at once.</summary>
    public int VisibleEntryCount => VisibleCount;

    /// <summary>
    /// Where the open list shows entry <paramref name="index"/> on a screen of this height; false when the list
    /// is scrolled so that the entry is out of view (the wheel over the list brings it in).
    /// </summary>
    public bool TryGetEntryRect(int index, float screenHeight, out ScreenRect rect)
    {
        rect = default;
        int row = index - _firstVisible;
        if ((uint)index >= (uint)Options.Count || row < 0 || row >= VisibleCount) return false;
        var list = ListRect(screenHeight);
        rect = new ScreenRect(list.X + ListPadding, list.Y + ListPadding + row * ItemHeight, list.Width - 2 * ListPadding, ItemHeight);
        return true;
    }

    internal ScreenRect ListRect(float screenHeight)
    {
        float h = VisibleCount * ItemHeight + 2 * ListPadding;
        float y = Rect.Bottom + 2;
        if (y + h > screenHeight && Rect.Y - 2 - h >= 0) y = Rect.Y - 2 - h;
        return new ScreenRect(Rect.X, y, Rect.Width, h);
    }

    /// <summary>The option index under a point of the open list, or -1.</summary>
    internal int ItemAt(Vector2 p, float screenHeight)
    {
        var list = ListRect(screenHeight);
        if (!list.Contains(p)) return -1;
        int row = (int)((p.Y - list.Y - ListPadding) / ItemHeight);
        if (row < 0 || row >= VisibleCount) return -1;
        int index = _firstVisible + row;
        return index < Options.Count ? index : -1;
    }

    /// <summary>Scrolls the open list by whole entries (positive shows later entries).</summary>
    internal void ScrollEntries(int entries) =>
        _firstVisible = System.Math.Clamp(_firstVisible + entries, 0, System.Math.Max(0, Options.Count - VisibleCount));

    /// <summary>Picks an entry from the open list and closes it.</summary>
    internal void Pick(int index)
    {
        Close();
        Value = index;
    }

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui)
    {
        bool open = IsOpen;
        ui.FillRect(Rect, UiTheme.ControlFill(Interactable, IsHovered || open, IsPressed));
        ui.OutlineRect(Rect, open ? UiTheme.Accent : UiTheme.Outline);
        var caption = new ScreenRect(Rect.X + UiTheme.Padding, Rect.Y, MathF.Max(0, Rect.Width - 2 * UiTheme.Padding - 14), Rect.Height);
        ui.Text(caption, CaptionText, TextColor, FontSize);
        DrawCaret(ui, MathF.Round(Rect.Right - UiTheme.Padding - 11), Rect.Y + Rect.Height * 0.5f, open);
    }

    void DrawCaret(UiDrawList ui, float x, float cy, bool pointingUp)
    {
        // A triangle of one-pixel bars (11 wide, 6 high); the host's font may not carry arrow glyphs.
        var color = TextColor;
        float top = MathF.Round(cy) - 3;
        for (int i = 0; i < 6; i++)
        {
            float w = 11 - 2 * i;
            float y = pointingUp ? top + 5 - i : top + i;
            ui.FillRect(new ScreenRect(x + i, y, w, 1), color);
        }
    }

    /// <summary>Draws the open list on top of everything else.</summary>
    internal void DrawList(UiDrawList ui, float screenHeight, int hoveredIndex)
    {
        var list = ListRect(screenHeight);
        ui.FillRect(list, UiTheme.Popup);
        ui.OutlineRect(list, UiTheme.Outline);
        int count = VisibleCount;
        for (int row = 0; row < count; row++)
        {
            int index = _firstVisible + row;
            if (index >= Options.Count) break;
            var item = new ScreenRect(list.X + ListPadding, list.Y + ListPadding + row * ItemHeight, list.Width - 2 * ListPadding, ItemHeight);
            if (index == hoveredIndex) ui.FillRect(item, UiTheme.ControlHover);
            if (index == _value) ui.FillRect(item with { Width = 3 }, UiTheme.Accent);
            ui.Text(item.Inset(UiTheme.Padding) with { Y = item.Y, Height = item.Height }, Options[index], UiTheme.Text, FontSize);
        }
        if (Options.Count > count && count > 0)
        {
            float track = list.Height - 2 * ListPadding;
            float size = track * count / Options.Count;
            float top = list.Y + ListPadding + track * _firstVisible / Options.Count;
            ui.FillRect(new ScreenRect(list.Right - ListPadding - 3, top, 3, size), UiTheme.Handle with { A = 0.5f });
        }
    }
}
