using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Draws the tooltip of the control under the pointer, once the pointer has rested on it for
/// <see cref="Delay"/> seconds, above every other canvas. It takes no pointer input itself.
/// </summary>
public sealed class TooltipLayer : Widget
{
    /// <summary>Seconds the pointer rests on a control before its tooltip shows.</summary>
    public float Delay = 0.5f;

    Tooltip? _over;
    float _since;
    Vector2 _at;

    /// <summary>The tooltip shown now, or null.</summary>
    public Tooltip? Shown => _over != null && _since >= Delay ? _over : null;

    /// <summary>Adds the layer on a canvas of its own on top of a world's screens.</summary>
    public static TooltipLayer AddTo(World world)
    {
        var canvas = world.CreateObject("Tooltip Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 1000;
        var o = world.CreateObject("Tooltips", canvas.Transform);
        o.AddComponent<RectLayout>().Stretch();
        var layer = o.AddComponent<TooltipLayer>();
        layer.BlocksPointer = false;
        return layer;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var world = World!;
        var p = world.Input.MousePosition;
        var tip = world.Input.GetMouseButton(0) ? null : Tooltips.Of(world.EventSystem.WidgetAt(p)?.SceneObject);
        if (tip != _over) { _over = tip; _since = 0; }
        else _since += world.Time.DeltaTime;
        _at = p;
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        if (Shown is not { } tip) return;
        const float size = 13f, pad = 6f;
        float w = ui.MeasureText(tip.Text, size) + pad * 2, h = size + pad * 2;
        float x = MathF.Min(_at.X + 14, Rect.Right - w - 4), y = _at.Y + 20;
        if (y + h > Rect.Bottom) y = _at.Y - h - 6;
        var box = new ScreenRect(MathF.Max(4, x), y, w, h);
        ui.FillRect(box, new Kelo.Engine.Math.ColorF(0.08f, 0.09f, 0.11f, 0.95f));
        ui.OutlineRect(box, UiTheme.Outline);
        ui.Text(box.Inset(pad), tip.Text, UiTheme.Text, size);
    }
}
