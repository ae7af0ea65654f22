using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>What a control changes, shown by the screen's <see cref="TooltipLayer"/> while the pointer rests on it.</summary>
public sealed class Tooltip : Component
{
    /// <summary>The text shown.</summary>
    public string Text = "";
}

/// <summary>Gives controls their tooltips.</summary>
public static class Tooltips
{
    /// <summary>Sets the tooltip of the object of <paramref name="on"/> (adding one when it has none).</summary>
    public static void Set(Component on, string text)
    {
        ArgumentNullException.ThrowIfNull(on);
        var tip = on.SceneObject.GetComponent<Tooltip>() ?? on.SceneObject.AddComponent<Tooltip>();
        tip.Text = text;
    }

    /// <summary>The tooltip of an object or its nearest parent that has one, looking up at most three levels.</summary>
    public static Tooltip? Of(SceneObject? o)
    {
        for (int i = 0; i < 3 && o != null; i++, o = o.Transform.Parent?.SceneObject)
            if (o.GetComponent<Tooltip>() is { Text.Length: > 0 } tip) return tip;
        return null;
    }
}
