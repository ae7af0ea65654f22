using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Twist;

/// <summary>
/// The side panel of the "twist-bones" scene: the "Twist bones" switch, "Roll wrists and ankles", "Show axes",
/// "Lines on the skin", and one button per camera view.
/// </summary>
public static class TwistPanel
{
    /// <summary>Width of the panel, pixels.</summary>
    public const float Width = 250f;

    /// <summary>Builds the panel on a canvas of its own and returns the panel object.</summary>
    public static SceneObject Build(World world, TwistBonesDemo demo, TwistViews views)
    {
        var panel = PanelRows.SidePanel(world, "Twist Canvas", Width);
        PanelRows.Text(world, panel, "Twist bones", 22, 30);
        var help = PanelRows.Text(world, panel, "Right drag: orbit   Wheel: zoom", 14, 20);
        help.Color = new ColorF(0.65f, 0.68f, 0.74f);

        var twist = PanelRows.Toggle(world, PanelRows.Row(world, panel, 26), "Twist bones", demo.TwistOn);
        twist.ValueChanged.AddListener(demo.SetTwist);
        var roll = PanelRows.Toggle(world, PanelRows.Row(world, panel, 26), "Roll wrists and ankles", demo.Rolling);
        roll.ValueChanged.AddListener(demo.SetRolling);
        var axes = PanelRows.Toggle(world, PanelRows.Row(world, panel, 26), "Show axes", demo.ShowAxes);
        axes.ValueChanged.AddListener(demo.SetAxes);
        var skin = PanelRows.Toggle(world, PanelRows.Row(world, panel, 26), "Lines on the skin", demo.ShowSkinLines);
        skin.ValueChanged.AddListener(demo.SetSkinLines);

        PanelRows.Text(world, panel, "View", 14, 22);
        for (int i = 0; i < TwistViews.All.Count; i += 2)
        {
            var row = PanelRows.Row(world, panel, 30);
            for (int j = i; j < Math.Min(i + 2, TwistViews.All.Count); j++)
            {
                int index = j;
                PanelRows.Button(world, row, TwistViews.All[j].Name, () => views.Show(index));
            }
        }
        foreach (var line in new[] { "Axes: red along the limb,", "green and blue across it.", "Skin lines: painted on the skin," , "they turn with it." })
        {
            var legend = PanelRows.Text(world, panel, line, 12, 16);
            legend.Color = new ColorF(0.65f, 0.68f, 0.74f);
        }
        return panel;
    }
}
