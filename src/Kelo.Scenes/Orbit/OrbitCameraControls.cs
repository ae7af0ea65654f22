using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Orbit;

/// <summary>
/// The orbit camera's controls in a widget panel: a "Camera target" chooser of the eighteen humanoid bones and
/// "Face" and "Body" buttons that aim the camera at the head or the chest at a distance of their own. Built by
/// <see cref="Add(SceneObject, MouseOrbitImproved, float, float)"/> into any panel: in a
/// <see cref="ScrollList"/> the rows stack with the panel's other rows, elsewhere they sit at the top of the
/// panel. The chooser follows the camera's bone when others change it. A selected control stops the wheel from
/// zooming, so the buttons, sliders, toggles and closed drop-downs of the panel give the selection back once let
/// go, and the wheel zooms again right after a click or a slider drag.
/// </summary>
public sealed class OrbitCameraControls : Behaviour
{
    /// <summary>Height of the label row, pixels.</summary>
    public const float LabelHeight = 22f;
    /// <summary>Height of the chooser row and the button row, pixels.</summary>
    public const float RowHeight = 32f;
    /// <summary>Space between rows when placed outside a list, pixels.</summary>
    public const float Spacing = 6f;

    /// <summary>The orbit camera the controls drive.</summary>
    public MouseOrbitImproved? Orbit;
    /// <summary>Orbit distance of the "Face" button.</summary>
    public float faceDistance = 1f;
    /// <summary>Orbit distance of the "Body" button.</summary>
    public float bodyDistance = 3f;
    /// <summary>The bone chooser.</summary>
    public DropdownWidget? TargetChooser;
    /// <summary>The "Face" button.</summary>
    public ButtonWidget? FaceButton;
    /// <summary>The "Body" button.</summary>
    public ButtonWidget? BodyButton;
    /// <summary>The panel the controls were added to; its controls give the selection back once let go.</summary>
    public SceneObject? Panel;

    /// <summary>
    /// Adds the controls for the orbit camera on <paramref name="camera"/> (adding one, aimed at
    /// <paramref name="target"/>, when the camera has none) to a widget panel.
    /// </summary>
    public static OrbitCameraControls Add(SceneObject panel, SceneObject camera, Transform target, float faceDistance = 1f, float bodyDistance = 3f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var orbit = camera.GetComponent<MouseOrbitImproved>() ?? camera.AddComponent<MouseOrbitImproved>();
        orbit.target ??= target;
        return Add(panel, orbit, faceDistance, bodyDistance);
    }

    /// <summary>Adds the controls for an orbit camera to a widget panel and returns them.</summary>
    public static OrbitCameraControls Add(SceneObject panel, MouseOrbitImproved orbit, float faceDistance = 1f, float bodyDistance = 3f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(orbit);
        var world = panel.World ?? throw new ArgumentException("The panel must be in a world.", nameof(panel));

        float y = 0;
        SceneObject Row(string name, float height)
        {
            var o = world.CreateObject(name, panel.Transform);
            var layout = o.AddComponent<RectLayout>();
            // Outside a list the rows sit at the top of the panel, full width; a list reads only the height.
            layout.AnchorMin = new Vector2(0, 0);
            layout.AnchorMax = new Vector2(1, 0);
            layout.OffsetMin = new Vector2(0, y);
            layout.OffsetMax = new Vector2(0, y + height);
            layout.PreferredHeight = height;
            y += height + Spacing;
            return o;
        }

        var label = Row("Camera target label", LabelHeight).AddComponent<TextWidget>();
        label.Text = "Camera target";

        var chooserRow = Row("Camera target", RowHeight);
        var chooser = chooserRow.AddComponent<DropdownWidget>();
        chooser.AddOptions(Enum.GetNames<targetOpts>());
        chooser.SetValueWithoutNotify((int)orbit.TargetBone);

        var buttons = Row("Camera view buttons", RowHeight);
        buttons.AddComponent<RowLayout>();
        var face = world.CreateObject("Face", buttons.Transform).AddComponent<ButtonWidget>();
        face.Label = "Face";
        var body = world.CreateObject("Body", buttons.Transform).AddComponent<ButtonWidget>();
        body.Label = "Body";

        var controls = chooserRow.AddComponent<OrbitCameraControls>();
        controls.Orbit = orbit;
        controls.faceDistance = faceDistance;
        controls.bodyDistance = bodyDistance;
        controls.TargetChooser = chooser;
        controls.FaceButton = face;
        controls.BodyButton = body;
        controls.Panel = panel;
        chooser.ValueChanged.AddListener(controls.ChooseBone);
        face.Clicked.AddListener(controls.TargetFace);
        body.Clicked.AddListener(controls.TargetBody);
        return controls;
    }

    /// <summary>Aims the camera at the head at <see cref="faceDistance"/>.</summary>
    public void TargetFace() => Aim(targetOpts.Head, faceDistance);

    /// <summary>Aims the camera at the chest at <see cref="bodyDistance"/>.</summary>
    public void TargetBody() => Aim(targetOpts.Chest, bodyDistance);

    /// <summary>Makes a bone, by its index in the chooser, the camera's orbit centre (the distance stays).</summary>
    public void ChooseBone(int index)
    {
        if (Orbit == null || (uint)index > (uint)targetOpts.RightUpperLeg) return;
        Orbit.TargetBone = (targetOpts)index;
    }

    void Aim(targetOpts bone, float distance)
    {
        if (Orbit == null) return;
        Orbit.TargetBone = bone;
        Orbit.distance = distance;
        TargetChooser?.SetValueWithoutNotify((int)bone);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Orbit != null && TargetChooser != null && TargetChooser.Value != (int)Orbit.TargetBone)
            TargetChooser.SetValueWithoutNotify((int)Orbit.TargetBone);
        ReleaseFocus();
    }

    /// <summary>
    /// Lets go of the focus of a control of the panel that needs none once let go, so the wheel zooms again. Runs
    /// each frame; a screen that hides these controls (a closed group) calls it itself meanwhile.
    /// </summary>
    public void ReleaseFocus()
    {
        // A selected control stops the wheel from zooming. These controls need no focus once let go (a drop-down
        // keeps it while its list is open, so the wheel scrolls the list; a text field keeps it for typing).
        var events = World!.EventSystem;
        var selected = events.CurrentSelected;
        if (selected == null || events.PressedControl != null) return;
        bool needsNoFocus = selected is ButtonWidget or SliderWidget or ToggleWidget or DropdownWidget { IsOpen: false };
        if (needsNoFocus && InPanel(selected)) events.SetSelected(null);
    }

    bool InPanel(Control control)
    {
        if (Panel is not { IsDestroyed: false } panel) return false;
        for (var t = control.Transform; t != null; t = t.Parent)
            if (t == panel.Transform) return true;
        return false;
    }
}
