/*
 * Builds the physics scene's side panel once, row by row from top to bottom, and wires its widgets
 * to the scene's behaviours. Input goes out through listeners to the walker, the force applier,
 * the wind script, the camera and the avatar. Reports come back through two text lines handed to
 * the rig, whose Update rewrites them. Listeners read the rig's fields when they fire, not when
 * the panel is built.
 */
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// The physics scene's side panel: walking and force switches, the three wind sliders (bound to the
/// <see cref="ClothAccelerationPanelScript"/>), the orb's lag, the collision matrix rows of the default, ragdoll and
/// no-collision layers, and the rebuild controls with what the component removal did.
/// </summary>
public static class PhysicsPanel
{
    /// <summary>Panel width in pixels.</summary>
    public const float Width = 330f;

    /// <summary>The most wind a slider gives, m/s² either way.</summary>
    public const float MaxWind = 15f;

    /// <summary>Builds the canvas and panel; returns the panel object.</summary>
    public static SceneObject Build(World world, PhysicsSceneRig rig, ClothAccelerationPanelScript wind, Camera camera)
    {
        var panel = PanelRows.SidePanel(world, "Physics Canvas", Width);
        PanelRows.Text(world, panel, "Physics helpers", 22, 32);
        PanelRows.Text(world, panel, "Arrow keys walk the avatar", 14, 20);
        var switches = PanelRows.Row(world, panel, 26);
        // Starts on to agree with the default of PacingWalker.autoWalk; change both together.
        PanelRows.Toggle(world, switches, "Walk by itself", true).ValueChanged.AddListener(on => { if (rig.walker != null) rig.walker.autoWalk = on; });
        PanelRows.Toggle(world, switches, "Global force", true).ValueChanged.AddListener(on => { if (rig.force != null) rig.force.ApplyGlobalForces = on; });
        // The rig rewrites this line only when the rounded lag changes: 0.034 m shows as 3 cm.
        rig.lagText = PanelRows.Text(world, panel, "Orb behind its anchor: 0 cm", 14, 20);
        var viewRow = PanelRows.Row(world, panel, 28);
        PanelRows.Label(world, viewRow, "View", 50);
        // The names keep the order of Views, so the chosen index picks its placement directly: 1
        // is "Side". Entry 0 is where the scene first puts the camera.
        PanelRows.Dropdown(world, viewRow, PhysicsScene.Views.Select(v => v.Name)).ValueChanged.AddListener(i =>
        {
            var (_, eye, target) = PhysicsScene.Views[i];
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
        });

        PanelRows.Text(world, panel, "Wind on the cape (m/s²)", 16, 24);
        wind.xSlider = WindSlider(world, panel, "Wind X", wind);
        wind.ySlider = WindSlider(world, panel, "Wind Y", wind);
        wind.zSlider = WindSlider(world, panel, "Wind Z", wind);

        PanelRows.Text(world, panel, "Collisions after the layer fix", 16, 24);
        var rows = new[]
        {
            PanelRows.Text(world, panel, "", 13, 18),
            PanelRows.Text(world, panel, "", 13, 18),
            PanelRows.Text(world, panel, "", 13, 18),
        };
        world.CreateObject("Layer Rows").AddComponent<LayerRowsLabel>().rows = rows;
        PanelRows.Text(world, panel, "Body capsules: Ragdoll   Orb: NoCollisions", 13, 18);

        PanelRows.Text(world, panel, "Rebuild", 16, 24);
        var buttons = PanelRows.Row(world, panel, 28);
        PanelRows.Button(world, buttons, "Rebuild", () => rig.avatar?.BuildCharacter());
        // The plate stays on only until the next rebuild, when the component removal disables it
        // again.
        PanelRows.Button(world, buttons, "Show name", () => { if (rig.nameplate != null) rig.nameplate.Enabled = true; });
        rig.removalText = PanelRows.Text(world, panel, "Not built yet", 13, 18);
        PanelRows.Text(world, panel, "Each rebuild removes CapsuleCollider", 13, 18);
        PanelRows.Text(world, panel, "and disables AvatarNameplate", 13, 18);
        return panel;
    }

    static SliderWidget WindSlider(World world, SceneObject panel, string label, ClothAccelerationPanelScript wind)
    {
        var slider = PanelRows.Slider(world, panel, label, -MaxWind, MaxWind);
        // Zero is the middle of the range, so no wind at first. Setting it raises no event, so the
        // shown number is set separately.
        slider.SetValueWithoutNotify(0f);
        PanelRows.ShowValue(slider, 0f);
        // All three sliders share this handler, and the rig calls it too once the cape is made.
        slider.ValueChanged.AddListener(wind.UpdateClothAcceleration);
        return slider;
    }
}
