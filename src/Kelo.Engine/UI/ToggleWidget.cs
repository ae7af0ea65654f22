using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>A check box with a label; a click flips <see cref="IsOn"/>, and a real change raises <see cref="ValueChanged"/>.</summary>
public sealed class ToggleWidget : Control
{
    bool _isOn;

    /// <summary>The text right of the box.</summary>
    public string Label = "";

    /// <summary>Creates a toggle that is off.</summary>
    public ToggleWidget() => ValueChanged = new WidgetEvent<bool>("ToggleWidget.ValueChanged");

    /// <summary>Raised with the new state whenever it changes, by the user or by code.</summary>
    public WidgetEvent<bool> ValueChanged { get; }

    /// <summary>The state; setting a different one raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <inheritdoc />
    protected internal override void OnClick() => IsOn = !IsOn;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui) =>
        ToggleLook.Draw(ui, Rect, _isOn, Label, Interactable, IsHovered, IsPressed);
}
