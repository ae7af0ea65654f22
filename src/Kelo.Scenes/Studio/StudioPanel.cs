using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Studio;

/// <summary>The studio's one panel: a button for each camera view, in a column down the left side, clear of the avatar.</summary>
public static class StudioPanel
{
    const float ButtonWidth = 118, ButtonHeight = 32, Gap = 6;

    /// <summary>The canvas object holding the panel; hidden for pictures of the avatar alone.</summary>
    public const string CanvasName = "Studio Canvas";

    /// <summary>Builds the canvas with the view buttons wired to the camera; the camera keeps the canvas as its panel.</summary>
    public static void Build(World world, StudioCamera camera)
    {
        var canvas = world.CreateObject(CanvasName);
        canvas.AddComponent<Canvas>();
        camera.Panel = canvas;
        int count = StudioViews.Names.Length;
        var panel = world.CreateObject("Views", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(10, 10, ButtonWidth + 2 * Gap, Gap + count * (ButtonHeight + Gap));
        panel.AddComponent<ImageWidget>();
        for (int i = 0; i < count; i++)
        {
            var view = (StudioView)i;
            var o = world.CreateObject(StudioViews.Names[i], panel.Transform);
            o.AddComponent<RectLayout>().Place(Gap, Gap + i * (ButtonHeight + Gap), ButtonWidth, ButtonHeight);
            var b = o.AddComponent<ButtonWidget>();
            b.Label = StudioViews.Names[i];
            b.Clicked.AddListener(() => camera.Show(view));
        }
    }
}
