using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>The steps the wardrobe and colour handlers share: emptying a panel and adding a label or a row to it.</summary>
internal static class PanelFilling
{
    /// <summary>Destroys every child object of the panel (at the end of the frame when a frame is running).</summary>
    public static void Cleanup(SceneObject panel)
    {
        var children = panel.Transform.Children;
        if (children.Count == 0) return;
        // Outside a frame the world destroys at once, which would shorten the list under the loop: walk a copy.
        // A row already on its way out (a second click in the same frame) is left to go.
        foreach (var child in children.Select(t => t.SceneObject).ToArray())
            if (!child.IsPendingDestroy && !child.IsDestroyed) panel.World!.Destroy(child);
    }

    /// <summary>Adds a copy of the label template under the panel, keeping its world position, showing <paramref name="theText"/>.</summary>
    public static SceneObject AddLabel(SceneObject panel, SceneObject labelTemplate, string theText)
    {
        var label = panel.World!.Instantiate(labelTemplate);
        label.Transform.SetParent(panel.Transform, worldPositionStays: true);
        SetText(label, theText);
        return label;
    }

    /// <summary>Sets the first text widget at or below an object (the label of a button made from a template).</summary>
    public static void SetText(SceneObject o, string text)
    {
        var widget = o.GetComponentInChildren<TextWidget>(includeInactive: true);
        if (widget != null) widget.Text = text;
        else if (o.GetComponent<ButtonWidget>() is { } button) button.Label = text;
    }

    /// <summary>Puts a row made from a template under the panel, keeping its world position.</summary>
    public static void Attach(SceneObject panel, SceneObject row) => row.Transform.SetParent(panel.Transform, worldPositionStays: true);
}
