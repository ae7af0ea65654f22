using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.FollowCameras;

/// <summary>The small panel of the follow-cameras scene: a title, one button per camera and the chosen camera's keys.</summary>
public static class FollowCamerasPanel
{
    /// <summary>Help lines under the buttons.</summary>
    public const int HelpLineCount = 5;

    /// <summary>Builds the panel and the <see cref="CameraChooser"/> over the three camera rigs: the group camera's pivot, the pair camera, the tracking camera's object.</summary>
    public static CameraChooser Build(World world, CameraFollow group, PairFraming pair, SceneObject trackRig)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Camera Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(12, 12, 420, 40 + 34 + HelpLineCount * 20 + 26);
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.Padding = 10;
        list.Spacing = 4;

        PanelRows.Text(world, panel, "Follow cameras", 20, 28);
        var chooser = panel.AddComponent<CameraChooser>();
        chooser.Follow = group;
        chooser.Rigs[0] = group.SceneObject;
        chooser.Pair = pair;
        chooser.Rigs[1] = pair.SceneObject;
        chooser.Rigs[2] = trackRig;

        var row = PanelRows.Row(world, panel, 32);
        for (int i = 0; i < CameraChooser.Count; i++)
        {
            int index = i;
            chooser.Buttons[i] = PanelRows.Button(world, row, $"{i + 1}  {CameraChooser.Names[i]}", () => chooser.Choose(index));
        }
        for (int i = 0; i < HelpLineCount; i++)
        {
            var line = PanelRows.Text(world, panel, "", 14, 18);
            line.Color = new ColorF(0.78f, 0.8f, 0.85f);
            chooser.HelpLines.Add(line);
        }
        return chooser;
    }
}
