using System.Globalization;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.DressUp;

/// <summary>
/// Clicks the dress-up scene's buttons from a list, for pictures and checks without a mouse: one step every
/// <see cref="Interval"/> frames once the avatar exists. A step is the text a button shows (a category, a recipe,
/// "Remove", "&lt;default&gt;", "Male"), matched among the buttons laid out now; a bare number N clicks the N-th
/// preset swatch of the colour panel. A step that matches nothing is warned about and skipped.
/// </summary>
public sealed class DressUpScript : Behaviour
{
    /// <summary>The environment variable read by <see cref="FromEnvironment"/>.</summary>
    public const string Variable = "KELO_DRESSUP_CLICK";

    /// <summary>The bars and panels whose buttons are clicked.</summary>
    public DressUpCategories? Categories;
    /// <summary>The steps, in order.</summary>
    public List<string> Steps = new();
    /// <summary>Frames between steps: a click's rows and rebuild show by the next frame.</summary>
    public int Interval = 2;

    readonly List<ButtonWidget> _buttons = new();
    int _next, _wait;

    /// <summary>Whether every step has run.</summary>
    public bool Done => _next >= Steps.Count;

    /// <summary>Adds a script from <see cref="Variable"/> ("Legs,Legs 2a,LegsColor,3") to the scene; none when it is unset.</summary>
    public static DressUpScript? FromEnvironment(World world, DressUpCategories categories)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        var script = world.CreateObject("Dress Up Script").AddComponent<DressUpScript>();
        script.Categories = categories;
        script.Steps.AddRange(text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return script;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Done || Categories?.Avatar is not { IsCreated: true }) return;
        if (_wait-- > 0) return;
        _wait = Interval - 1;
        var step = Steps[_next++];
        var button = Find(step);
        if (button == null) Log.Warning($"{Variable}: no button shows '{step}'; skipped.");
        else button.Click();
    }

    /// <summary>The button a step names, or null.</summary>
    public ButtonWidget? Find(string step)
    {
        if (int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            // Rows of the colour panel: the label, the default swatch, then the presets.
            var rows = Categories?.ColorPanel?.Transform.Children.Where(t => !t.SceneObject.IsPendingDestroy).ToList();
            return rows != null && n >= 1 && n + 1 < rows.Count ? rows[n + 1].SceneObject.GetComponent<ButtonWidget>() : null;
        }
        _buttons.Clear();
        World!.FindAll(_buttons);
        foreach (var b in _buttons)
            if (!b.SceneObject.IsPendingDestroy && Shows(b) == step) return b;
        return null;
    }

    static string Shows(ButtonWidget b) =>
        b.Label.Length > 0 ? b.Label : b.SceneObject.GetComponentInChildren<TextWidget>()?.Text ?? "";
}
