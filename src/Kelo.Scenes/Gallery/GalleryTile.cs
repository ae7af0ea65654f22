using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Gallery;

/// <summary>
/// One save in the gallery's grid: a button showing the save's picture with its name below. With no picture (none
/// made yet, or a run without a window) the picture is a plain tile in a colour of the name's own, so tiles still
/// tell apart at a glance.
/// </summary>
public static class GalleryTile
{
    /// <summary>Width of a tile, pixels.</summary>
    public const float Width = 104f;
    /// <summary>Height of a tile, pixels: a picture of 3 by 4 and a line for the name.</summary>
    public const float Height = 160f;
    /// <summary>Height of the name line under the picture.</summary>
    public const float NameHeight = 20f;

    /// <summary>Adds a tile for <paramref name="name"/> to a row; a click calls <paramref name="onClick"/>.</summary>
    public static ButtonWidget Add(World world, Transform row, string name, Texture2D? picture, bool selected, Action onClick)
    {
        var o = world.CreateObject("Tile " + name, row);
        o.AddComponent<RectLayout>().PreferredWidth = Width;
        var button = o.AddComponent<ButtonWidget>();
        button.Clicked.AddListener(onClick);

        var face = world.CreateObject("Picture", o.Transform);
        face.AddComponent<RectLayout>().Stretch(4, 4, 4, NameHeight + 4);
        var image = face.AddComponent<ImageWidget>();
        image.BlocksPointer = false;
        image.Texture = picture;
        image.Color = picture != null ? ColorF.White : PlaceholderColor(name);
        image.Outlined = true;

        var label = world.CreateObject("Name", o.Transform);
        var layout = label.AddComponent<RectLayout>();
        layout.AnchorMin = new(0, 1);
        layout.AnchorMax = new(1, 1);
        layout.OffsetMin = new(4, -NameHeight - 2);
        layout.OffsetMax = new(-4, -2);
        var text = label.AddComponent<TextWidget>();
        text.Text = name;
        text.FontSize = 13;
        text.Alignment = TextAlign.Center;
        text.Color = selected ? UiTheme.Accent : UiTheme.Text;
        return button;
    }

    // A muted colour from the name's characters, the same every run.
    static ColorF PlaceholderColor(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 360f;
        return FromHue(hue, 0.28f, 0.42f);
    }

    static ColorF FromHue(float h, float s, float v)
    {
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        static float Mix(float c, float s, float v) => v * (1 - s + s * Math.Clamp(c, 0, 1));
        return new ColorF(Mix(r, s, v), Mix(g, s, v), Mix(b, s, v));
    }
}
