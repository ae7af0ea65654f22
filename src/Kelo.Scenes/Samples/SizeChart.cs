using System.Globalization;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The five sizes a <see cref="SaveAndLoadSample"/> records, as horizontal bars scaled to the largest, each with its
/// name and its number of bytes. Numbers are formatted again only when a size changes.
/// </summary>
public sealed class SizeChart : Widget
{
    /// <summary>The sample whose sizes are drawn.</summary>
    public SaveAndLoadSample? Sample;

    static readonly string[] Names = ["Recipe text", "JSON text", "Code (|)", "ASCII bytes", "Binary"];
    static readonly ColorF[] BarColors =
    [
        new(0.55f, 0.55f, 0.62f), new(0.85f, 0.55f, 0.30f), new(0.33f, 0.62f, 0.96f), new(0.35f, 0.75f, 0.55f), new(0.75f, 0.45f, 0.80f),
    ];
    readonly int[] _sizes = new int[5];
    readonly string[] _labels = ["", "", "", "", ""];

    /// <summary>Creates a chart that lets the pointer through.</summary>
    public SizeChart() => BlocksPointer = false;

    /// <summary>The sizes in chart order: recipe, JSON, compressed, ASCII, binary.</summary>
    public IReadOnlyList<int> Sizes => _sizes;

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        Refresh();
        ui.Text(new ScreenRect(Rect.X, Rect.Y, Rect.Width, 20), "Saved sizes (bytes)", UiTheme.Text, 15f);
        int max = 1;
        foreach (var s in _sizes) max = Math.Max(max, s);
        float top = Rect.Y + 24, rowHeight = MathF.Max(14, (Rect.Height - 24) / 5f);
        float nameWidth = 92, numberWidth = 52;
        float barSpace = MathF.Max(10, Rect.Width - nameWidth - numberWidth - 8);
        for (int i = 0; i < 5; i++)
        {
            float y = top + i * rowHeight;
            ui.Text(new ScreenRect(Rect.X, y, nameWidth, rowHeight), Names[i], new ColorF(0.75f, 0.77f, 0.82f), 13f);
            var well = new ScreenRect(Rect.X + nameWidth, y + 3, barSpace, rowHeight - 6);
            ui.FillRect(well, UiTheme.Well);
            ui.FillRect(well with { Width = barSpace * _sizes[i] / max }, BarColors[i]);
            ui.Text(new ScreenRect(well.Right + 4, y, numberWidth, rowHeight), _labels[i], UiTheme.Text, 13f, TextAlign.Right);
        }
    }

    void Refresh()
    {
        if (Sample == null) return;
        Set(0, Sample.saveStringSize);
        Set(1, Sample.avatarStringSize);
        Set(2, Sample.compressedStringSize);
        Set(3, Sample.asciiStringSize);
        Set(4, Sample.binarySize);
    }

    void Set(int i, int size)
    {
        if (_sizes[i] == size && _labels[i].Length > 0) return;
        _sizes[i] = size;
        _labels[i] = size.ToString(CultureInfo.InvariantCulture);
    }
}
