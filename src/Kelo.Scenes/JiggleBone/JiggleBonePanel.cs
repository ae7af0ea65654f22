using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.JiggleBone;

/// <summary>The side panel of the jiggle-bone scene: the bone's settings on widgets, written into it as they move.</summary>
public static class JiggleBonePanel
{
    /// <summary>Panel width in pixels.</summary>
    public const float Width = 330f;

    /// <summary>Builds the canvas and panel for a bone and its rig; returns the panel object.</summary>
    public static SceneObject Build(World world, Kelo_JiggleBoneDiagnostic bone, JiggleBoneRig rig)
    {
        var panel = PanelRows.SidePanel(world, "Jiggle Bone Canvas", Width);

        PanelRows.Text(world, panel, "Jiggle Bone", 22, 32);
        PanelRows.Text(world, panel, "Arrow keys move the stand", 14, 20);
        // Ranges in which every mix settles and the bone keeps a positive scale: past them the unclamped spring
        // either swings wider each frame until its numbers are lost (stiff and light) or sags the box inside out.
        Slider(world, panel, "Stiffness", 0.1f, 0.8f, bone.bStiffness, v => bone.bStiffness = v);
        Slider(world, panel, "Mass", 0.5f, 4f, bone.bMass, v => bone.bMass = v);
        Slider(world, panel, "Damping", 0f, 1f, bone.bDamping, v => bone.bDamping = v);
        Slider(world, panel, "Gravity", 0f, 2f, bone.bGravity, v => bone.bGravity = v);
        Slider(world, panel, "Target distance", 0.2f, 4f, bone.targetDistance, v => bone.targetDistance = v);
        Slider(world, panel, "Front stretch", 0f, 0.5f, bone.frontStretch, v => bone.frontStretch = v);
        Slider(world, panel, "Side stretch", 0f, 0.4f, bone.sideStretch, v => bone.sideStretch = v);
        var row = PanelRows.Row(world, panel, 26);
        PanelRows.Toggle(world, row, "Squash", bone.SquashAndStretch).ValueChanged.AddListener(on =>
        {
            bone.SquashAndStretch = on;
            if (!on) bone.Transform.LocalScale = System.Numerics.Vector3.One;
        });
        PanelRows.Toggle(world, row, "Rays", bone.debugMode).ValueChanged.AddListener(on => bone.debugMode = on);
        PanelRows.Toggle(world, PanelRows.Row(world, panel, 26), "Sway by itself", rig.autoMove).ValueChanged.AddListener(on => rig.autoMove = on);
        PanelRows.Text(world, panel, "Blue: bone axis   Green: up hint", 13, 18);
        PanelRows.Text(world, panel, "Yellow: target   Red: moving point", 13, 18);
        return panel;
    }

    static void Slider(World world, SceneObject panel, string label, float min, float max, float value, Action<float> set)
    {
        var slider = PanelRows.Slider(world, panel, label, min, max);
        slider.SetValueWithoutNotify(value);
        PanelRows.ShowValue(slider, value);
        slider.ValueChanged.AddListener(set);
    }
}
