using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// Where an object's widgets sit inside the parent's rectangle. Screen space is pixels from the top-left corner,
/// y down, and so are anchors: (0, 0) is the parent's top-left corner and (1, 1) its bottom-right. The rectangle's
/// top-left corner is the point <see cref="AnchorMin"/> of the parent plus <see cref="OffsetMin"/>, its bottom-right
/// corner the point <see cref="AnchorMax"/> plus <see cref="OffsetMax"/>. Equal anchors give a fixed size; spread
/// anchors stretch with the parent, so a panel follows window resizes. An object without a layout fills its
/// parent's rectangle. Inside a <see cref="ScrollList"/> or <see cref="RowLayout"/> the list places the children
/// and only <see cref="PreferredHeight"/> and <see cref="PreferredWidth"/> are read.
/// </summary>
public sealed class RectLayout : Component
{
    /// <summary>Anchor of the top-left corner, in 0..1 of the parent.</summary>
    public Vector2 AnchorMin = Vector2.Zero;
    /// <summary>Anchor of the bottom-right corner, in 0..1 of the parent.</summary>
    public Vector2 AnchorMax = Vector2.One;
    /// <summary>Pixels from the min anchor point to the top-left corner.</summary>
    public Vector2 OffsetMin = Vector2.Zero;
    /// <summary>Pixels from the max anchor point to the bottom-right corner (negative insets).</summary>
    public Vector2 OffsetMax = Vector2.Zero;
    /// <summary>The point of the rectangle (0..1 of its size) that <see cref="Place(Vector2, Vector2, Vector2, Vector2)"/> puts at the position and resizing keeps still.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Height of this row in a vertical list; 0 takes the list's row height.</summary>
    public float PreferredHeight;
    /// <summary>Width of this cell in a row; 0 shares the width left over with the other such cells.</summary>
    public float PreferredWidth;

    /// <summary>The rectangle inside a parent rectangle.</summary>
    public ScreenRect Compute(ScreenRect parent)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Stretches over the parent with insets from each edge in pixels.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed size whose pivot sits at <paramref name="position"/> pixels from the anchor point of the parent.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        OffsetMin = position - pivot * size;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>A fixed rectangle in the parent's pixels from its top-left corner.</summary>
    public RectLayout Place(float x, float y, float width, float height) =>
        Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>
    /// A band along one edge of the parent (a side panel, a top bar): <paramref name="edge"/> 0 left, 1 top, 2 right,
    /// 3 bottom; <paramref name="thickness"/> pixels deep, inset by <paramref name="margin"/> on its three outer sides.
    /// </summary>
    public RectLayout Dock(int edge, float thickness, float margin = 0)
    {
        switch (edge)
        {
            case 0: AnchorMin = new(0, 0); AnchorMax = new(0, 1); OffsetMin = new(margin, margin); OffsetMax = new(margin + thickness, -margin); break;
            case 1: AnchorMin = new(0, 0); AnchorMax = new(1, 0); OffsetMin = new(margin, margin); OffsetMax = new(-margin, margin + thickness); break;
            case 2: AnchorMin = new(1, 0); AnchorMax = new(1, 1); OffsetMin = new(-margin - thickness, margin); OffsetMax = new(-margin, -margin); break;
            case 3: AnchorMin = new(0, 1); AnchorMax = new(1, 1); OffsetMin = new(margin, -margin - thickness); OffsetMax = new(-margin, -margin); break;
            default: throw new ArgumentOutOfRangeException(nameof(edge), edge, "Edges are 0 left, 1 top, 2 right, 3 bottom.");
        }
        return this;
    }
}
