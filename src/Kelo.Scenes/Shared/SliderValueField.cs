using System.Globalization;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>
/// The number beside a slider, which also takes an exact value: click it and type, Enter applies (a value outside
/// the slider's range is clamped, and <see cref="Status"/> says so), Escape or a click elsewhere cancels. It also
/// gives its slider keys and a reset: once the slider was last pressed (until a press elsewhere) the Left and Right arrows nudge it by
/// <see cref="Nudge"/> (ten times that with Shift), and a double-click on the slider puts back <see cref="Default"/>.
/// </summary>
public sealed class SliderValueField : Control
{
    /// <summary>The slider this number shows and sets.</summary>
    public SliderWidget Slider = null!;
    /// <summary>The value a double-click on the slider puts back.</summary>
    public float Default = 0.5f;
    /// <summary>One arrow press.</summary>
    public float Nudge = 0.01f;
    /// <summary>Text size in pixels.</summary>
    public float FontSize = 13f;
    /// <summary>Whether the field writes the value itself; false where a text beneath it already shows it.</summary>
    public bool ShowsValue = true;

    /// <summary>Seconds within which a second press on the slider counts as a double-click.</summary>
    public const float DoubleClickSeconds = 0.4f;

    float _lastPress = float.NegativeInfinity;
    // The slider's own focus: the panel lets go of the event system's selection on release, so the wheel zooms.
    bool _focused;
    string _typed = "";
    string? _shown;
    float _shownValue;

    /// <summary>
    /// Where a sentence for the user goes after a typed value that was clamped or did not read (a field, so copies
    /// of a row template keep it).
    /// </summary>
    public TextWidget? Status;

    /// <summary>Whether the arrow keys nudge this field's slider now.</summary>
    public bool Focused => _focused;

    /// <summary>Whether the user is typing a value now.</summary>
    public bool IsEditing { get; private set; }

    /// <summary>The text typed so far.</summary>
    public string Typed => _typed;

    /// <inheritdoc />
    protected override void OnClick()
    {
        if (IsEditing) return;
        IsEditing = true;
        _typed = "";
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World!.Input;
        if (IsEditing) { Edit(input); return; }
        if (Slider == null || !Slider.Interactable) return;
        if (input.GetMouseButtonDown(0)) _focused = Slider.ContainsScreenPoint(input.MousePosition);
        if (input.GetMouseButtonDown(0) && _focused)
        {
            float now = World.Time.Time;
            if (now - _lastPress <= DoubleClickSeconds) { Slider.Value = Default; _lastPress = float.NegativeInfinity; }
            else _lastPress = now;
        }
        if (!_focused || !Slider.IsActiveAndEnabled) return;
        float step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? Nudge * 10 : Nudge;
        if (input.GetKeyDown(Key.RightArrow)) Slider.Value = Round(Slider.Value + step);
        else if (input.GetKeyDown(Key.LeftArrow)) Slider.Value = Round(Slider.Value - step);
    }

    // Nudges land on whole hundredths, so ten presses from 0.5 give exactly 0.6, not 0.6000001.
    static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    void Edit(InputState input)
    {
        if (!IsSelected || input.GetKeyDown(Key.Escape)) { IsEditing = false; return; }
        foreach (char c in input.TypedText)
            if ((char.IsAsciiDigit(c) || c is '.' or '-' or ',') && _typed.Length < 12) _typed += c == ',' ? '.' : c;
        if (input.GetKeyDown(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        if (input.GetKeyDown(Key.Enter)) Apply(_typed);
    }

    /// <summary>
    /// Puts a typed value on the slider as Enter does; returns false (and reports why) when it is not a number.
    /// Ends the typing either way.
    /// </summary>
    public bool Apply(string text)
    {
        IsEditing = false;
        World?.EventSystem.SetSelected(null);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            Say($"\"{text}\" is not a number; {Name()} stays at {Show(Slider.Value)}.");
            return false;
        }
        float lo = MathF.Min(Slider.MinValue, Slider.MaxValue), hi = MathF.Max(Slider.MinValue, Slider.MaxValue);
        float clamped = Math.Clamp(v, lo, hi);
        if (clamped != v) Say($"{Show(v)} is outside {Show(lo)} to {Show(hi)}: {Name()} set to {Show(clamped)}.");
        else Say("");
        Slider.Value = clamped;
        return true;
    }

    void Say(string text)
    {
        if (Status != null) Status.Text = text;
    }

    // The label at the start of the slider's row, as the user reads it.
    string Name()
    {
        if (Slider.Transform.Parent is { } row)
            foreach (var child in row.Children)
                if (child.SceneObject.GetComponent<TextWidget>() is { Text.Length: > 0 } label && child != Transform) return label.Text;
        return "the slider";
    }

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        if (IsEditing)
        {
            ui.FillRect(Rect, UiTheme.Well);
            ui.OutlineRect(Rect, UiTheme.Accent);
            ui.Text(Rect.Inset(2), _typed.Length > 0 ? _typed : "type", _typed.Length > 0 ? UiTheme.Text : new ColorF(0.6f, 0.62f, 0.68f, 0.8f), FontSize, TextAlign.Right);
            return;
        }
        if (IsHovered) ui.OutlineRect(Rect, UiTheme.Outline);
        if (Slider == null || !ShowsValue) return;
        // Written again only when the value changes, so a steady frame allocates nothing.
        if (Slider.Value != _shownValue || _shown == null) (_shownValue, _shown) = (Slider.Value, Slider.Value.ToString("0.00", CultureInfo.InvariantCulture));
        ui.Text(Rect, _shown, TextColor, FontSize, TextAlign.Right);
    }
}
