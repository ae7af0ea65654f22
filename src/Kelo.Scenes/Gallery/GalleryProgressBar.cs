using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Gallery;

/// <summary>
/// A bar that fills as the gallery's missing pictures are made, with a line saying how many of how many; empty
/// while none are being made.
/// </summary>
public sealed class GalleryProgressBar : Widget
{
    /// <summary>The pictures shown.</summary>
    public GalleryPictures? Pictures;

    TextWidget? _text;
    int _shownDone = -1, _shownTotal = -1;
    bool _shownBusy;

    /// <summary>Adds the bar as a row of <paramref name="panel"/>.</summary>
    public static GalleryProgressBar Add(World world, SceneObject panel, GalleryPictures pictures)
    {
        var o = world.CreateObject("Picture Progress", panel.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = 20;
        var bar = o.AddComponent<GalleryProgressBar>();
        bar.Pictures = pictures;
        var label = world.CreateObject("Progress Text", o.Transform);
        label.AddComponent<RectLayout>();
        bar._text = label.AddComponent<TextWidget>();
        bar._text.FontSize = 13;
        bar._text.Alignment = TextAlign.Center;
        return bar;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Pictures == null || _text == null) return;
        bool busy = Pictures.Busy;
        // The line is remade only when the count changes, so a steady frame makes no string.
        if (busy == _shownBusy && Pictures.Done == _shownDone && Pictures.Total == _shownTotal) return;
        (_shownBusy, _shownDone, _shownTotal) = (busy, Pictures.Done, Pictures.Total);
        _text.Text = busy ? SaveGallery.ProgressText(Pictures.Done, Pictures.Total) : "";
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        if (Pictures is not { Busy: true } p || p.Total == 0) return;
        ui.FillRect(Rect, UiTheme.Well);
        ui.FillRect(new ScreenRect(Rect.X, Rect.Y, Rect.Width * p.Done / p.Total, Rect.Height), UiTheme.Accent);
    }
}
