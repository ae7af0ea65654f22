/*
 * Builds the sway scene's side panel and wires its widgets straight to the walkers, the wardrobe
 * items and the chains held in the scene's parts. Wear toggles and the chain choice share one
 * index, the position in the item list, and the choice has one entry more for the stand. Control
 * runs both ways: widgets change the scene through listeners, while avatar builds and a new chain
 * choice write back to the widgets silently, so that a refresh does not count as a user's change.
 */
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Sway;

/// <summary>
/// The side panel of the sway scene: "Hop" and "Walk", a toggle per item to wear or take it off, the bone count of
/// each avatar, and the inertia and elasticity of the chain chosen in the "Chain" choice.
/// </summary>
public static class SwayPanel
{
    /// <summary>Panel width in pixels.</summary>
    public const float Width = 300f;

    /// <summary>Builds the panel for a scene's parts; returns the widgets tests press.</summary>
    public static SwayControls Build(World world, SwayParts parts)
    {
        var panel = PanelRows.SidePanel(world, "Sway Canvas", Width);
        PanelRows.Text(world, panel, "Sway chains", 22, 32);
        PanelRows.Text(world, panel, "Arrow keys move the stand", 14, 20).Color = new ColorF(0.65f, 0.68f, 0.74f);

        var motion = PanelRows.Row(world, panel, 30);
        var hop = PanelRows.Button(world, motion, "Hop", () =>
        {
            parts.Woman.GetComponent<BodyHop>()?.Hop();
            parts.Man.GetComponent<BodyHop>()?.Hop();
        });
        // Starts on only if both circles are walking; one standing still shows it off.
        var walk = PanelRows.Toggle(world, motion, "Walk", parts.Walks.All(w => w.Walking));
        // Sets only the flag; each walker hands it to its animation driver in its next update.
        walk.ValueChanged.AddListener(on => { foreach (var w in parts.Walks) w.Walking = on; });

        PanelRows.Text(world, panel, "Wear", 17, 26);
        var wear = new List<ToggleWidget>();
        SceneObject? row = null;
        for (int i = 0; i < parts.Items.Count; i++)
        {
            var item = parts.Items[i];
            // Two toggles share a row: items 0 and 1 open the first, item 2 the second.
            if (i % 2 == 0) row = PanelRows.Row(world, panel, 26);
            var toggle = PanelRows.Toggle(world, row!, item.Label, true);
            toggle.ValueChanged.AddListener(item.SetWorn);
            wear.Add(toggle);
        }
        // The switches show what is worn after every build, whoever changed it.
        foreach (var avatar in parts.Items.Select(i => i.Avatar).Distinct())
            avatar.CharacterUpdated.AddListener(_ =>
            {
                // Without notifying, since the toggle's listener is SetWorn, which asks for
                // another build and would so start a build from every build.
                for (int i = 0; i < parts.Items.Count; i++) wear[i].SetIsOnWithoutNotify(parts.Items[i].Worn);
            });
        var counts = world.CreateObject("Bone Counts", panel.Transform);
        counts.AddComponent<RectLayout>().PreferredHeight = 22;
        var countText = counts.AddComponent<TextWidget>();
        countText.FontSize = 14;
        var label = counts.AddComponent<BoneCountLabel>();
        label.text = countText;
        label.avatars.Add(("Woman", parts.Woman));
        label.avatars.Add(("Man", parts.Man));

        PanelRows.Text(world, panel, "Tune", 17, 26);
        var choiceRow = PanelRows.Row(world, panel, 28);
        PanelRows.Label(world, choiceRow, "Chain", 118);
        var names = parts.Items.Select(i => i.Label).Append("Stand chain").ToList();
        var choice = PanelRows.Dropdown(world, choiceRow, names);
        var inertia = PanelRows.Slider(world, panel, "Inertia", 0f, 0.98f);
        var elasticity = PanelRows.Slider(world, panel, "Elasticity", 0.5f, 20f);
        var controls = new SwayControls(hop, walk, wear, choice, inertia, elasticity, countText);

        // Both sliders are set silently, or the first would run Tune halfway: going from the cape
        // (0.5, 14) to a ponytail (0.7, 18) would write 14 into the ponytail.
        void Show()
        {
            var (i, e) = Current(parts, choice.Value);
            inertia.SetValueWithoutNotify(i);
            PanelRows.ShowValue(inertia, i);
            elasticity.SetValueWithoutNotify(e);
            PanelRows.ShowValue(elasticity, e);
        }
        void Tune() => Set(parts, choice.Value, inertia.Value, elasticity.Value);
        choice.ValueChanged.AddListener(_ => Show());
        inertia.ValueChanged.AddListener(_ => Tune());
        elasticity.ValueChanged.AddListener(_ => Tune());
        Show();

        PanelRows.Text(world, panel, "Yellow: bones   Blue: joints", 13, 18).Color = new ColorF(0.65f, 0.68f, 0.74f);
        return controls;
    }

    /// <summary>
    /// With three items, index 3 is the stand. An item answers from its stored settings, so its
    /// values show even while it is not worn.
    /// </summary>
    static (float Inertia, float Elasticity) Current(SwayParts parts, int index) =>
        index < parts.Items.Count ? (parts.Items[index].Inertia, parts.Items[index].Elasticity) : (parts.Stand.inertia, parts.Stand.elasticity);

    static void Set(SwayParts parts, int index, float inertia, float elasticity)
    {
        if (index < parts.Items.Count)
        {
            // The item keeps the values as well as passing them to a live chain, so they return
            // when it is worn again.
            parts.Items[index].Tune(inertia, elasticity);
            return;
        }
        parts.Stand.inertia = inertia;
        parts.Stand.elasticity = elasticity;
    }
}

/// <summary>The widgets of the sway panel.</summary>
public sealed record SwayControls(ButtonWidget Hop, ToggleWidget Walk, IReadOnlyList<ToggleWidget> Wear, DropdownWidget Chain,
    SliderWidget Inertia, SliderWidget Elasticity, TextWidget BoneCounts);
