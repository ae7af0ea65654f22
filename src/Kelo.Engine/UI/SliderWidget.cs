using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). A press on the track
/// jumps the handle there, a press on the handle keeps its grip, and a drag moves it until release.
/// <see cref="ValueChanged"/> is raised only when the stored value really changes, whether the user moves it or code
/// sets <see cref="Value"/>; <see cref="SetValueWithoutNotify"/> never raises it.
/// </summary>
public sealed class SliderWidget : Control
{
    float _min, _max = 1f, _value;
    float _grip, _lastX;

    /// <summary>Creates a slider from 0 to 1 at 0.</summary>
    public SliderWidget() => ValueChanged = new WidgetEvent<float>("SliderWidget.ValueChanged");

    /// <summary>Raised with the new value whenever it changes.</summary>
    public WidgetEvent<float> ValueChanged { get; }

    /// <summary>The value at the left end; changing it clamps the value again (raising the event on a change).</summary>
    public float MinValue
    {
        get => _min;
        set { RequireNumber(value); _min = value; Set(_value, true); }
    }

    /// <summary>The value at the right end; changing it clamps the value again (raising the event on a change).</summary>
    public float MaxValue
    {
        get => _max;
        set { RequireNumber(value); _max = value; Set(_value, true); }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }
    bool _wholeNumbers;

    /// <summary>The value, clamped to the range (and rounded when whole); setting a different one raises the event.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Set(MathUtil.Lerp(_min, _max, MathUtil.Clamp01(value)), true);
    }

    /// <summary>Sets the value (clamped and rounded the same way) without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        RequireNumber(value);
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = System.Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        if (notify) ValueChanged.Invoke(value);
    }

    static void RequireNumber(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A slider takes finite numbers.");
    }

    /// <summary>The handle's rectangle for the current value.</summary>
    public ScreenRect HandleRect => SliderLook.Handle(Rect, NormalizedValue);

    /// <inheritdoc />
    /// <summary>
    /// The pointer x (in the last layout) whose press sets <paramref name="value"/>, or the value nearest to it that
    /// a press can reach: of the neighbouring floats around the track position, the one landing closest.
    /// </summary>
    public float PointerXFor(float value)
    {
        RequireNumber(value);
        float t = _max == _min ? 0f : MathUtil.Clamp01((value - _min) / (_max - _min));
        float best = SliderLook.TrackLeft(Rect) + t * SliderLook.TrackWidth(Rect);
        float bestError = MathF.Abs(ValueAt(best) - value);
        for (float up = best, down = best, i = 0; i < 32 && bestError > 0; i++)
        {
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
            foreach (var x in (ReadOnlySpan<float>)[up, down])
            {
                float error = MathF.Abs(ValueAt(x) - value);
                if (error < bestError) (best, bestError) = (x, error);
            }
        }
        return best;
    }

    /// <summary>The value a press at pointer x gives, with the clamping and rounding a press goes through.</summary>
    public float ValueAt(float x)
    {
        float v = MathUtil.Lerp(_min, _max, SliderLook.Fraction(Rect, x));
        v = System.Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position)
    {
        _lastX = position.X;
        var handle = HandleRect;
        if (handle.Contains(position))
        {
            // A press on the handle keeps its grip and moves nothing, so pressing and releasing it in place leaves
            // the value as it was, bit for bit (a value set by code need not sit on a pixel).
            _grip = position.X - (handle.X + handle.Width * 0.5f);
            return;
        }
        _grip = 0f;
        NormalizedValue = SliderLook.Fraction(Rect, position.X);
    }

    /// <inheritdoc />
    protected internal override void OnPointerDrag(Vector2 position)
    {
        if (position.X == _lastX) return;
        _lastX = position.X;
        NormalizedValue = SliderLook.Fraction(Rect, position.X - _grip);
    }

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui) =>
        SliderLook.Draw(ui, Rect, NormalizedValue, Interactable, IsHovered, IsPressed);
}
