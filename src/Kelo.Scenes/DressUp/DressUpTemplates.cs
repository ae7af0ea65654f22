using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.DressUp;

/// <summary>
/// The rows the dress-up panels are filled with, as detached template objects (outside the world, so they are
/// never drawn themselves): a heading label, a wardrobe button and a colour swatch button, each with its text on a
/// child object, as the handlers expect.
/// </summary>
public static class DressUpTemplates
{
    /// <summary>Height of every row, pixels.</summary>
    public const float RowHeight = 30f;

    /// <summary>Colour of the text on colour swatches: dark, as the only swatch with text is the white default one.</summary>
    public static readonly ColorF SwatchText = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>A heading: accent-coloured text.</summary>
    public static SceneObject Label()
    {
        var o = new SceneObject("Label");
        o.AddComponent<RectLayout>().PreferredHeight = RowHeight;
        var text = o.AddComponent<TextWidget>();
        text.FontSize = 19;
        text.Color = UiTheme.Accent;
        return o;
    }

    /// <summary>A wardrobe button: a face, the wardrobe button behaviour and a centred text.</summary>
    public static SceneObject WardrobeButton()
    {
        var o = Button("Wardrobe Button");
        o.AddComponent<WardrobeButton>();
        return o;
    }

    /// <summary>A colour swatch: a face the handler paints, the colour button behaviour and a dark centred text.</summary>
    public static SceneObject ColorButton()
    {
        var o = Button("Color Button");
        o.AddComponent<ColorButton>();
        o.GetComponentInChildren<TextWidget>(includeInactive: true)!.Color = SwatchText;
        return o;
    }

    static SceneObject Button(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectLayout>().PreferredHeight = RowHeight;
        o.AddComponent<ButtonWidget>();
        o.AddComponent<ImageWidget>().Color = UiTheme.Control;
        var textObject = new SceneObject("Text");
        var text = textObject.AddComponent<TextWidget>();
        text.FontSize = 15;
        text.Alignment = TextAlign.Center;
        textObject.Transform.SetParent(o.Transform, worldPositionStays: false);
        return o;
    }
}
