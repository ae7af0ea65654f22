using System.Numerics;
using Kelo.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Samples;

/// <summary>
/// What the sample scenes share: the app's content and asset context, a sky, a tiled floor, a sun, a camera on
/// the avatar's front, and a side panel of stacked widget rows.
/// </summary>
public static class SampleStage
{
    /// <summary>Width of the side panel in pixels.</summary>
    public const float PanelWidth = 340f;

    /// <summary>
    /// Registers the content, adds the asset context, sky, floor (its top at <paramref name="floorHeight"/>), sun
    /// and main camera looking at an avatar that stands at the origin on that floor. Returns the context: the
    /// scene's avatars are given it, so they do not depend on which context of the process started last.
    /// </summary>
    public static KeloGlobalContext Build(World world, float floorHeight = 0f, int sky = 3)
    {
        KeloContent.EnsureRegistered(world);
        var context = world.CreateObject("Asset Context").AddComponent<KeloGlobalContext>();

        SceneStage.Sky(world, sky, SceneStage.DefaultAmbient);
        SceneStage.Floor(world, floorHeight);
        SceneStage.Sun(world, 50, 150, 1.1f);

        // The avatars face +Z; the camera stands in front of them, shifted to their left so that on screen they
        // stand in the middle of the space the side panel leaves free.
        SceneStage.MainCamera(world, new Vector3(0.7f, floorHeight + 1.25f, 3.6f), new Vector3(0.7f, floorHeight + 0.95f, 0), 45f);
        return context;
    }

    /// <summary>A canvas with a panel docked on the left and a titled list of rows in it; returns the list.</summary>
    public static ScrollList SidePanel(World world, string title, string subtitle)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Dock(0, PanelWidth, 12);
        panel.AddComponent<ImageWidget>();
        var list = world.CreateObject("Rows", panel.Transform);
        list.AddComponent<RectLayout>().Stretch(4, 4, 4, 4);
        var rows = list.AddComponent<ScrollList>();
        rows.RowHeight = 30f;
        Text(rows.Transform, title, 22f, 32f);
        Text(rows.Transform, subtitle, 14f, 20f).Color = new ColorF(0.65f, 0.68f, 0.74f);
        return rows;
    }

    /// <summary>A row of text.</summary>
    public static TextWidget Text(Transform list, string text, float fontSize = UiTheme.FontSize, float height = 0f)
    {
        var row = Row(list, "Text", height);
        var widget = row.AddComponent<TextWidget>();
        widget.Text = text;
        widget.FontSize = fontSize;
        return widget;
    }

    /// <summary>A row holding one button that calls <paramref name="onClick"/>.</summary>
    public static ButtonWidget Button(Transform parent, string label, Action onClick, float height = 0f)
    {
        var o = Row(parent, label, height);
        var button = o.AddComponent<ButtonWidget>();
        button.Label = label;
        button.Clicked.AddListener(onClick);
        return button;
    }

    /// <summary>A row holding one toggle that calls <paramref name="onChange"/> with its new state.</summary>
    public static ToggleWidget Toggle(Transform list, string label, bool isOn, Action<bool> onChange)
    {
        var toggle = Row(list, label).AddComponent<ToggleWidget>();
        toggle.Label = label;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.ValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>An empty row object (its height <paramref name="height"/>, or the list's row height for 0).</summary>
    public static SceneObject Row(Transform list, string name, float height = 0f)
    {
        var world = list.SceneObject.World ?? throw new InvalidOperationException("The panel is not in a world.");
        var row = world.CreateObject(name, list);
        row.AddComponent<RectLayout>().PreferredHeight = height;
        return row;
    }

    /// <summary>A row whose children sit side by side.</summary>
    public static Transform SideBySide(Transform list, string name, float height = 0f)
    {
        var row = Row(list, name, height);
        row.AddComponent<RowLayout>();
        return row.Transform;
    }
}
