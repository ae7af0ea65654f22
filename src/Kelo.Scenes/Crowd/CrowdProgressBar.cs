using System.Globalization;
using Kelo.Crowd;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Crowd;

/// <summary>A bar that fills with the generator's progress and says how many avatars are built; after a generation it reports how long it took.</summary>
public sealed class CrowdProgressBar : Widget
{
    /// <summary>The generator shown.</summary>
    public CrowdGenerator? generator;

    string _label = "";
    int _shownCount = -1;
    bool _shownGenerating;

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        if (generator == null) return;
        float progress = generator.Progress;
        int built = (int)MathF.Round(progress * generator.crowdCount);
        // The label is remade only when what it says changes, so a steady frame makes no string.
        if (built != _shownCount || generator.IsGenerating != _shownGenerating)
        {
            _shownCount = built;
            _shownGenerating = generator.IsGenerating;
            _label = generator.IsGenerating
                ? string.Format(CultureInfo.InvariantCulture, "Generating {0} / {1}", built, generator.crowdCount)
                : string.Format(CultureInfo.InvariantCulture, "{0} avatars in {1:0.00} s", generator.MemberCount, generator.LastGenerationSeconds);
        }
        ui.FillRect(Rect, UiTheme.Well);
        ui.FillRect(new ScreenRect(Rect.X, Rect.Y, Rect.Width * progress, Rect.Height), generator.IsGenerating ? UiTheme.Accent : new Kelo.Engine.Math.ColorF(0.25f, 0.45f, 0.3f, 0.9f));
        ui.Text(Rect.Inset(3), _label, UiTheme.Text, 14, TextAlign.Center);
    }
}
