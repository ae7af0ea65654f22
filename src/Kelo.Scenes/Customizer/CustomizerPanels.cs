using System.Numerics;
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Customizer;

/// <summary>
/// The widgets of the customizer screen: a bar of buttons along the top ("Wardrobe", "Colors", "Face", "Body",
/// then "Male" and "Female"), and under it on the left the four panels, each a list with a title, hidden until its
/// button shows it; at 1280x720 each shows all its rows without scrolling. The DNA panels sit inside frames,
/// whose active state is their visibility. The row templates (a wardrobe row, a colour row with a swatch, a DNA
/// row) are kept out of the world.
/// </summary>
public static class CustomizerPanels
{
    /// <summary>Panel width in pixels.</summary>
    public const float Width = 360f;
    /// <summary>Height of the button bar in pixels.</summary>
    public const float BarHeight = 36f;
    /// <summary>Height of a DNA row in pixels.</summary>
    public const float DnaRowHeight = 19f;
    /// <summary>The labels of the four panel buttons, in the order wardrobe, colours, face, body.</summary>
    public static readonly IReadOnlyList<string> PanelButtons = new[] { "Wardrobe", "Colors", "Face", "Body" };

    /// <summary>Builds the canvas into the world and binds the buttons and panels to the controller.</summary>
    public static void Build(World world, StTestCustomizerDD customizer, Action<bool> switchRace, IReadOnlyList<string> faceMarkers)
    {
        var canvas = world.CreateObject("Customizer Canvas");
        canvas.AddComponent<Canvas>();

        var bar = world.CreateObject("Button Bar", canvas.Transform);
        bar.AddComponent<RectLayout>().Place(12, 12, 860, BarHeight);
        bar.AddComponent<RowLayout>().Spacing = 6f;
        Button(world, bar, "Wardrobe", customizer.ShowHideWardrobeDropdowns, "Show or hide what is worn in each slot");
        // The set-up hides rows of colours the avatar does not use only where it can see them, which it cannot
        // while the panel is still hidden; once shown the rows are set up again, so unused ones go.
        Button(world, bar, "Colors", () =>
        {
            customizer.ShowHideColorDropdowns();
            if (customizer.colorDropdownPanel is { ActiveSelf: true }) customizer.SetUpColorDropdowns();
        }, "Show or hide the skin, hair, eye and garment colours");
        Button(world, bar, "Face", customizer.ShowHideFaceDNA, "Show or hide a slider per face DNA value");
        Button(world, bar, "Body", customizer.ShowHideBodyDNA, "Show or hide a slider per body DNA value");
        Button(world, bar, "Male", () => switchRace(true), "Switch to the male race, keeping the outfit and colours");
        Button(world, bar, "Female", () => switchRace(false), "Switch to the female race, keeping the outfit and colours");
        var export = Panel(world, canvas, "Export Panel", "Export").SceneObject;
        Shared.ExportControls.AddTo(export.Transform, customizer.Avatar);
        export.SetActive(false);
        Button(world, bar, "Export", () => export.SetActive(!export.ActiveSelf), "Show or hide the model export");
        if (customizer.Avatar != null) Shared.EditHistoryControls.AddButtons(bar, customizer.Avatar);
        Shared.TooltipLayer.AddTo(world);

        customizer.wardrobeDropdownPanel = Panel(world, canvas, "Wardrobe Panel", "Wardrobe").SceneObject;
        customizer.colorDropdownPanel = Panel(world, canvas, "Color Panel", "Colors").SceneObject;
        customizer.WardrobeDropdownTemplate = DropdownRow(withSwatch: false);
        customizer.ColorDropdownTemplate = DropdownRow(withSwatch: true);

        customizer.faceEditor = DnaPanel(world, canvas, "Face", faceMarkers, invert: false);
        customizer.bodyEditor = DnaPanel(world, canvas, "Body", faceMarkers, invert: true);

        customizer.wardrobeDropdownPanel.SetActive(false);
        customizer.colorDropdownPanel.SetActive(false);
        ((DNAPanel)customizer.faceEditor).Transform.Parent!.SceneObject.SetActive(false);
        ((DNAPanel)customizer.bodyEditor).Transform.Parent!.SceneObject.SetActive(false);
    }

    static void Button(World world, SceneObject bar, string label, Action click, string tooltip)
    {
        var o = world.CreateObject(label, bar.Transform);
        o.AddComponent<RectLayout>();
        var b = o.AddComponent<ButtonWidget>();
        b.Label = label;
        b.FontSize = 15;
        b.Clicked.AddListener(click);
        Shared.Tooltips.Set(b, tooltip);
    }

    // A scrolling list under the bar on the left, with a title row.
    static ScrollList Panel(World world, SceneObject parent, string name, string title)
    {
        var o = world.CreateObject(name, parent.Transform);
        var layout = o.AddComponent<RectLayout>();
        layout.AnchorMin = new Vector2(0, 0);
        layout.AnchorMax = new Vector2(0, 1);
        layout.OffsetMin = new Vector2(12, 12 + BarHeight + 8);
        layout.OffsetMax = new Vector2(12 + Width, -12);
        o.AddComponent<ImageWidget>();
        var list = o.AddComponent<ScrollList>();
        list.RowHeight = 28f;
        list.Spacing = 3f;
        list.Padding = 10f;
        var head = world.CreateObject("Title", o.Transform);
        head.AddComponent<RectLayout>().PreferredHeight = 30;
        var text = head.AddComponent<TextWidget>();
        text.Text = title;
        text.FontSize = 20;
        return list;
    }

    // The frame is what the customizer shows and hides; the panel inside it is the list of rows.
    static DNAPanel DnaPanel(World world, SceneObject canvas, string name, IReadOnlyList<string> markers, bool invert)
    {
        var frame = world.CreateObject(name + " DNA", canvas.Transform);
        var list = Panel(world, frame, name + " Editor", name + " DNA");
        // Close rows under a shorter title: the face has nearly thirty values, and all of them fit a 720-pixel
        // window only at this pitch (the layout test holds it), so no value hides below the fold.
        list.Spacing = 1f;
        list.Padding = 8f;
        list.Transform.Children[0].SceneObject.GetComponent<RectLayout>()!.PreferredHeight = 24;
        var status = world.CreateObject("DNA Status", list.Transform);
        status.AddComponent<RectLayout>().PreferredHeight = 18;
        var statusText = status.AddComponent<TextWidget>();
        statusText.FontSize = 13;
        // Inside the frame the list fills it; the frame takes the place on screen.
        var frameLayout = frame.AddComponent<RectLayout>();
        var listLayout = list.GetComponent<RectLayout>()!;
        (frameLayout.AnchorMin, frameLayout.AnchorMax, frameLayout.OffsetMin, frameLayout.OffsetMax) =
            (listLayout.AnchorMin, listLayout.AnchorMax, listLayout.OffsetMin, listLayout.OffsetMax);
        listLayout.Stretch();
        var panel = list.SceneObject.AddComponent<DNAPanel>();
        panel.Markers.AddRange(markers);
        panel.InvertMarkers = invert;
        panel.ContentArea = listLayout;
        panel.DnaEditor = DnaRow(statusText);
        return panel;
    }

    static SceneObject DnaRow(TextWidget status)
    {
        var row = new SceneObject("DNA Row");
        row.SetActive(false);
        row.AddComponent<RectLayout>().PreferredHeight = DnaRowHeight;
        row.AddComponent<RowLayout>().Spacing = 4f;
        var editor = row.AddComponent<DnaEditor>();
        editor.Label = Text(row, "Label", 150, 14);
        var slider = new SceneObject("Slider");
        slider.AddComponent<RectLayout>();
        slider.Transform.SetParent(row.Transform);
        editor.Slider = slider.AddComponent<SliderWidget>();
        editor.ValueText = Text(row, "Value", 40, 13);
        editor.ValueText.Alignment = TextAlign.Right;
        // The number takes a typed value; the editor's own text beneath it keeps showing the value.
        var field = editor.ValueText.SceneObject.AddComponent<Shared.SliderValueField>();
        field.Slider = editor.Slider;
        field.ShowsValue = false;
        field.Status = status;
        Shared.Tooltips.Set(field, "Click to type an exact value; Enter applies, Escape cancels");
        Shared.Tooltips.Set(editor.Slider, "Drag to change this DNA value; arrows nudge it, double-click resets it");
        return row;
    }

    static SceneObject DropdownRow(bool withSwatch)
    {
        var row = new SceneObject("Row");
        row.AddComponent<RectLayout>().PreferredHeight = 30;
        row.AddComponent<RowLayout>().Spacing = 6f;
        Text(row, SampleCustomizer.LabelName, withSwatch ? 110 : 80, 14);
        if (withSwatch)
        {
            var changer = row.AddComponent<ColorChanger>();
            var swatch = new SceneObject("Swatch");
            swatch.AddComponent<RectLayout>().PreferredWidth = 30;
            swatch.Transform.SetParent(row.Transform);
            changer.Swatch = swatch.AddComponent<ImageWidget>();
            changer.Swatch.Color = ColorF.White;
        }
        var choice = new SceneObject("Choice");
        choice.AddComponent<RectLayout>();
        choice.Transform.SetParent(row.Transform);
        var dropdown = choice.AddComponent<DropdownWidget>();
        dropdown.FontSize = 14;
        Shared.Tooltips.Set(dropdown, withSwatch ? "The colour of this part of the avatar" : "What the avatar wears in this slot");
        dropdown.MaxVisibleItems = 10;
        return row;
    }

    static TextWidget Text(SceneObject row, string name, float width, float size)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectLayout>().PreferredWidth = width;
        o.Transform.SetParent(row.Transform);
        var t = o.AddComponent<TextWidget>();
        t.FontSize = size;
        return t;
    }
}
