/*
 * Turns the scene's canvases into one flat list of entries, which hit testing, collecting and
 * drawing then read without walking the scene again. Build starts at each enabled canvas with the
 * full screen rectangle, and Visit recurses from there, handing children to LayOutList or
 * LayOutRow when their parent carries such a layout. Layout results are stored on the widgets
 * themselves (Rect, ClipRect, LaidOutFrame), while list order stands for depth: later entries lie
 * on top. The readers see the state of the last Build, so it must run first and again after the
 * scene changes.
 */
using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// The laid-out widgets of every active canvas in drawing order (canvases by sort order, then tree order), with
/// the clip markers of scroll lists between them. Rebuilt before the behaviours update and again before drawing;
/// the lists are reused, so a rebuild allocates nothing once they have grown.
/// </summary>
internal sealed class WidgetTree
{
    internal enum EntryKind : byte { Widget, PushClip, PopClip }

    /// <summary>
    /// Widget is set only for the Widget kind; both clip markers carry null, so readers must check
    /// Kind before touching it.
    /// </summary>
    internal readonly record struct Entry(EntryKind Kind, Widget? Widget, ScreenRect Clip);

    readonly List<Entry> _entries = new();
    readonly List<Canvas> _canvases = new();

    /// <summary>Counts the builds; a widget laid out in the latest one carries its number.</summary>
    public int BuildNumber { get; private set; }

    public void Build(World world)
    {
        BuildNumber++;
        _entries.Clear();
        _canvases.Clear();
        world.FindAll(_canvases);
        SortCanvases();
        var screen = new ScreenRect(0, 0, world.Input.ScreenWidth, world.Input.ScreenHeight);
        for (int i = 0; i < _canvases.Count; i++)
            Visit(_canvases[i].SceneObject, screen, screen);
    }

    /// <summary>
    /// Disabled canvases are dropped first, walking backwards so that RemoveAt does not shift an
    /// entry still to be checked.
    /// </summary>
    void SortCanvases()
    {
        // Stable insertion sort: few canvases, and equal orders keep the order they were added in.
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (!_canvases[i].Enabled) _canvases.RemoveAt(i);
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders in place: orders 2, 0, 2 become 0, 2, 2
            // with the first 2 still ahead of the second.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// An object's own widgets are added before its children, so children draw over their parent
    /// and are hit first.
    /// </summary>
    void Visit(SceneObject o, ScreenRect rect, ScreenRect clip)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Only this widget is skipped, not the subtree. Its LaidOutFrame keeps an older
            // number, which marks its Rect as stale.
            if (components[i] is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            w.Rect = rect;
            w.ClipRect = clip;
            w.LaidOutFrame = BuildNumber;
            _entries.Add(new Entry(EntryKind.Widget, w, clip));
        }
        var list = o.GetComponent<ScrollList>();
        // An enabled ScrollList wins over a RowLayout on the same object; a disabled one falls
        // through to the layouts below.
        if (list != null && list.Enabled) { LayOutList(list, o, rect, clip); return; }
        var row = o.GetComponent<RowLayout>();
        if (row != null) { LayOutRow(row, o, rect, clip); return; }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Takes(child)) continue;
            var layout = child.GetComponent<RectLayout>();
            // A child without a RectLayout fills its parent's rectangle.
            Visit(child, layout != null ? layout.Compute(rect) : rect, clip);
        }
    }

    /// <summary>
    /// A nested canvas is left out here because Build visits it as a root of its own, with the
    /// whole screen as its rectangle.
    /// </summary>
    static bool Takes(SceneObject child) => child.ActiveSelf && !child.IsPendingDestroy && child.GetComponent<Canvas>() == null;

    /// <summary>
    /// Needs two passes: the first sums the content height for SetExtent, the second places the
    /// rows. The extent is handed over before ScrollOffset is read, so an offset changed by
    /// SetExtent already counts in this layout.
    /// </summary>
    void LayOutList(ScrollList list, SceneObject o, ScreenRect rect, ScreenRect clip)
    {
        var view = rect.Inset(list.Padding);
        var children = o.Transform.Children;
        float content = 0;
        int rows = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Takes(child)) continue;
            content += RowHeight(list, child);
            rows++;
        }
        // Spacing lies only between rows: three rows of 20 with spacing 4 give 60 + 8 = 68.
        if (rows > 1) content += list.Spacing * (rows - 1);
        list.SetExtent(content, view.Height);

        var inner = Intersect(clip, view);
        _entries.Add(new Entry(EntryKind.PushClip, null, inner));
        // Scrolling moves the rows up: with the view at 100 and an offset of 30, the first row
        // starts at 70 and the clip hides what sticks out.
        float y = view.Y - list.ScrollOffset;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Takes(child)) continue;
            float h = RowHeight(list, child);
            Visit(child, new ScreenRect(view.X, y, view.Width, h), inner);
            y += h + list.Spacing;
        }
        _entries.Add(new Entry(EntryKind.PopClip, null, clip));
    }

    static float RowHeight(ScrollList list, SceneObject child)
    {
        var layout = child.GetComponent<RectLayout>();
        return layout != null && layout.PreferredHeight > 0 ? layout.PreferredHeight : list.RowHeight;
    }

    /// <summary>
    /// Cells with a preferred width keep it, and the others split the rest evenly. With an inner
    /// width of 300, one cell of 100, two flexible cells and spacing 10, free is 300 - 100 - 20 =
    /// 180 and each flexible cell gets 90.
    /// </summary>
    void LayOutRow(RowLayout row, SceneObject o, ScreenRect rect, ScreenRect clip)
    {
        var inner = rect.Inset(row.Padding);
        var children = o.Transform.Children;
        float fixedWidth = 0;
        int cells = 0, flexible = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Takes(child)) continue;
            cells++;
            float w = child.GetComponent<RectLayout>()?.PreferredWidth ?? 0;
            if (w > 0) fixedWidth += w; else flexible++;
        }
        if (cells == 0) return;
        float free = inner.Width - fixedWidth - row.Spacing * (cells - 1);
        // When the fixed cells already use up the width, flexible cells shrink to zero rather than
        // going negative; the fixed ones keep their size and may run past the row, whose clip is
        // not narrowed.
        float share = flexible > 0 ? MathF.Max(0, free / flexible) : 0;
        float x = inner.X;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Takes(child)) continue;
            float w = child.GetComponent<RectLayout>()?.PreferredWidth ?? 0;
            if (w <= 0) w = share;
            Visit(child, new ScreenRect(x, inner.Y, w, inner.Height), clip);
            x += w + row.Spacing;
        }
    }

    /// <summary>
    /// Rectangles that do not overlap give zero size, not a negative one: spans 0..10 and 20..30
    /// yield x0 = 20, x1 = 10 and width 0.
    /// </summary>
    static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Appends the widgets of the latest build in drawing order.</summary>
    public void CollectWidgets(List<Widget> into)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Destruction is checked again because a widget may be destroyed after the build that
            // listed it.
            if (e.Kind == EntryKind.Widget && !e.Widget!.IsDestroyed && e.Widget.LaidOutFrame == BuildNumber) into.Add(e.Widget);
        }
    }

    /// <summary>The top-most widget that blocks the pointer at a point, or null.</summary>
    public Widget? HitTest(Vector2 p)
    {
        // Walks backwards because the last entry is drawn on top. Clip markers can be skipped,
        // since each widget carries its own ClipRect, which ContainsScreenPoint tests.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Kind != EntryKind.Widget) continue;
            var w = e.Widget!;
            if (!w.BlocksPointer || w.IsDestroyed || w.LaidOutFrame != BuildNumber) continue;
            if (w.ContainsScreenPoint(p)) return w;
        }
        return null;
    }

    /// <summary>Appends every widget's drawing, with the lists' clips.</summary>
    public void Draw(UiDrawList ui)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            switch (e.Kind)
            {
                case EntryKind.PushClip: ui.PushClip(e.Clip); break;
                case EntryKind.PopClip: ui.PopClip(); break;
                default:
                    var w = e.Widget!;
                    if (w.IsDestroyed) break;
                    // Catching per widget lets the loop go on after a failure, so the remaining
                    // widgets draw and each PushClip still meets its PopClip.
                    try { w.Draw(ui); }
                    catch (Exception ex) { World.LogCallbackError(w, "widget drawing", ex); }
                    break;
            }
        }
    }
}
