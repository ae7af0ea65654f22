using System.Globalization;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Samples;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Randomise with a seed a person can see: the seed field, "Randomise" (the seed in the field; a fresh one when the
/// field is empty) and "New seed" (a fresh seed, then randomise), and a lock per group ("Keep body", ...) (body, face, wardrobe,
/// colours) that keeps that group as it is. The seed used stays in the field, so typing it again later, or on
/// another machine, gives the same avatar.
/// </summary>
public sealed class RandomiseControls : Behaviour
{
    /// <summary>The avatar randomised.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The seed typed or last used.</summary>
    public TextField SeedField = null!;
    /// <summary>One lock per group, in <see cref="LockGroups"/> order.</summary>
    public readonly ToggleWidget[] Locks = new ToggleWidget[4];
    /// <summary>What the last randomise did, or why it did not.</summary>
    public TextWidget Status = null!;
    /// <summary>Tells a face DNA name from a body one.</summary>
    public Func<string, bool> IsFace = _ => false;

    /// <summary>The groups the locks keep, in order.</summary>
    public static readonly IReadOnlyList<(AvatarGroups Group, string Label)> LockGroups =
        [(AvatarGroups.Body, "Keep body"), (AvatarGroups.Face, "Keep face"), (AvatarGroups.Wardrobe, "Keep wardrobe"), (AvatarGroups.Colours, "Keep colours")];

    List<RandomColorChoice>? _colours;

    /// <summary>Adds the rows at the end of <paramref name="panel"/> for <paramref name="avatar"/>.</summary>
    public static RandomiseControls AddTo(SceneObject panel, AvatarComponent avatar, Func<string, bool> isFace)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var world = panel.World ?? throw new EngineUsageException("The panel for the randomiser is not in a world.");
        var row = PanelRows.Row(world, panel, 28);
        row.Name = "Seed Row";
        var controls = row.AddComponent<RandomiseControls>();
        controls.Avatar = avatar;
        controls.IsFace = isFace;
        Tooltips.Set(PanelRows.Label(world, row, "Seed", 40), "The same seed always gives the same avatar");
        var field = world.CreateObject("Seed", row.Transform);
        field.AddComponent<RectLayout>().PreferredWidth = 90;
        controls.SeedField = field.AddComponent<TextField>();
        controls.SeedField.Placeholder = "number";
        controls.SeedField.MaxLength = 11;
        controls.SeedField.Submitted.AddListener(() => controls.Randomise());
        Tooltips.Set(controls.SeedField, "Type a seed; Enter randomises with it");
        Tooltips.Set(PanelRows.Button(world, row, "Randomise", () => controls.Randomise()), "A random avatar from the seed, keeping the locked groups");
        Tooltips.Set(PanelRows.Button(world, row, "New seed", () => controls.NewSeed()), "Pick a fresh seed and randomise with it");
        SceneObject? locks = null;
        for (int i = 0; i < LockGroups.Count; i++)
        {
            if (i % 2 == 0)
            {
                locks = PanelRows.Row(world, panel, 26);
                locks.Name = "Lock Row";
            }
            var (_, label) = LockGroups[i];
            controls.Locks[i] = PanelRows.Toggle(world, locks!, label, false);
            Tooltips.Set(controls.Locks[i], $"Leave the {label[5..]} as it is when randomising");
        }
        controls.Status = PanelRows.Text(world, panel, "", 13, 20);
        controls.Status.SceneObject.Name = "Randomise Status";
        return controls;
    }

    /// <summary>The groups locked now.</summary>
    public AvatarGroups Locked
    {
        get
        {
            var locked = AvatarGroups.None;
            for (int i = 0; i < Locks.Length; i++) if (Locks[i] is { IsOn: true }) locked |= LockGroups[i].Group;
            return locked;
        }
    }

    /// <summary>Picks a fresh seed, shows it and randomises with it.</summary>
    public bool NewSeed()
    {
        SeedField.Text = World!.Random.Range(0, 1_000_000).ToString(CultureInfo.InvariantCulture);
        return Randomise();
    }

    /// <summary>Randomises with the seed in the field (a fresh one when empty); false with the reason in the status when the seed does not read.</summary>
    public bool Randomise()
    {
        if (Avatar is not { IsCreated: true }) return Say("The avatar is not built yet.");
        var text = SeedField.Text.Trim();
        if (text.Length == 0) return NewSeed();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            return Say($"\"{text}\" is not a seed: type a whole number.");
        _colours ??= RandomAvatarGenerator.DefaultColorChoices();
        SeededRandomiser.Apply(Avatar, seed, Locked, IsFace, _colours);
        Say($"Randomised with seed {seed}{(Locked == AvatarGroups.None ? "" : $", keeping {Locked.ToString().ToLowerInvariant()}")}.");
        return true;
    }

    bool Say(string text)
    {
        Status.Text = text;
        return false;
    }
}
