using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Bodies;

/// <summary>
/// The widgets of the bodies scene: a small panel in the top-left corner with the title and the "Front" and
/// "Three-quarter" buttons that turn the four avatars, and a label under each avatar that follows it on screen.
/// </summary>
public static class BodiesPanel
{
    /// <summary>The turn of the "Three-quarter" view in degrees about the vertical: towards the viewer's left, into the light.</summary>
    public const float ThreeQuarterYaw = 40f;

    /// <summary>Builds the canvas with the panel and the labels; returns the turner the buttons drive.</summary>
    public static AvatarTurner Build(World world, IReadOnlyList<AvatarComponent> avatars, Camera camera)
    {
        var canvas = world.CreateObject("Bodies Canvas");
        canvas.AddComponent<Canvas>();
        var turner = canvas.AddComponent<AvatarTurner>();
        turner.Avatars = avatars.Select(a => a.Transform).ToArray();

        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(10, 10, 300, 116);
        panel.AddComponent<ImageWidget>();
        Text(world, panel, "Generated bodies", 18, TextAlign.Left).AddComponent<RectLayout>().Place(12, 6, 276, 28);
        Button(world, panel, "Front", new Vector2(12, 42), () => turner.Turn(0f));
        Button(world, panel, "Three-quarter", new Vector2(154, 42), () => turner.Turn(ThreeQuarterYaw));
        var faces = world.CreateObject("Close on the faces", panel.Transform);
        faces.AddComponent<RectLayout>().Place(12, 80, 276, 28);
        var toggle = faces.AddComponent<ToggleWidget>();
        toggle.Label = "Close on the faces";
        toggle.ValueChanged.AddListener(on => BodiesScene.ShowFaces(camera, avatars, on));

        var follower = canvas.AddComponent<LabelFollower>();
        follower.Targets = turner.Avatars;
        follower.Labels = new RectLayout[avatars.Count];
        for (int i = 0; i < avatars.Count; i++)
        {
            // A dark plate under the text: light text alone is lost on the light floor.
            var plate = world.CreateObject("Label " + BodiesScene.LineUp[i].Label, canvas.Transform);
            follower.Labels[i] = plate.AddComponent<RectLayout>().Place(0, 0, LabelFollower.Width, LabelFollower.Height);
            plate.AddComponent<ImageWidget>();
            Text(world, plate, BodiesScene.LineUp[i].Label, 15, TextAlign.Center);
        }
        return turner;
    }

    static SceneObject Text(World world, SceneObject parent, string text, float size, TextAlign align)
    {
        var o = world.CreateObject(text, parent.Transform);
        var t = o.AddComponent<TextWidget>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = align;
        return o;
    }

    static void Button(World world, SceneObject parent, string label, Vector2 at, Action click)
    {
        var o = world.CreateObject(label, parent.Transform);
        o.AddComponent<RectLayout>().Place(at.X, at.Y, 134, 32);
        var b = o.AddComponent<ButtonWidget>();
        b.Label = label;
        b.Clicked.AddListener(click);
    }
}

/// <summary>Turns a set of objects to one yaw about the vertical; 0 faces them along +Z, towards the scene's camera.</summary>
public sealed class AvatarTurner : Behaviour
{
    /// <summary>The objects turned.</summary>
    public Transform[] Avatars = Array.Empty<Transform>();

    /// <summary>The yaw of the last turn, in degrees.</summary>
    public float Yaw { get; private set; }

    /// <summary>Turns every object to a yaw in degrees.</summary>
    public void Turn(float yawDegrees)
    {
        Yaw = yawDegrees;
        var rotation = Conventions.FromEuler(0, yawDegrees, 0);
        foreach (var t in Avatars) t.Rotation = rotation;
    }
}

/// <summary>
/// Keeps a label under each target's feet on screen, from the main camera, so the labels stay put when the window
/// is resized. Each frame only moves existing rectangles; nothing is allocated.
/// </summary>
public sealed class LabelFollower : Behaviour
{
    /// <summary>Label width in pixels.</summary>
    public const float Width = 160f;
    /// <summary>Label height in pixels.</summary>
    public const float Height = 24f;

    /// <summary>The objects the labels follow.</summary>
    public Transform[] Targets = Array.Empty<Transform>();
    /// <summary>The labels' layouts, one per target.</summary>
    public RectLayout[] Labels = Array.Empty<RectLayout>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var camera = World?.MainCamera;
        if (camera == null) return;
        int w = World!.Input.ScreenWidth, h = World.Input.ScreenHeight;
        for (int i = 0; i < Labels.Length && i < Targets.Length; i++)
        {
            // A little in front of the feet, so the label sits on the floor just below the figure.
            var p = camera.WorldToScreenPoint(Targets[i].Position + new Vector3(0, 0, 0.25f), w, h);
            Labels[i].Place(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(p.X, p.Y + 4f), new Vector2(Width, Height));
        }
    }
}
