namespace Kelo.Desktop.Host;

/// <summary>The start screen's scrolling arithmetic: which rows fit and which one comes first.</summary>
public static class StartScreenScroll
{
    /// <summary>How many whole rows fit in a height (at least one, so a tiny window still shows the pick).</summary>
    public static int VisibleRows(float height, float rowHeight) => Math.Max(1, (int)(height / rowHeight));

    /// <summary>The first row, kept so the list never scrolls past its ends.</summary>
    public static int Clamp(int first, int visible, int count) => Math.Clamp(first, 0, Math.Max(0, count - visible));

    /// <summary>The first row moved just enough that the selected row is in view.</summary>
    public static int KeepInView(int first, int selected, int visible, int count)
    {
        if (selected < first) first = selected;
        else if (selected >= first + visible) first = selected - visible + 1;
        return Clamp(first, visible, count);
    }
}
