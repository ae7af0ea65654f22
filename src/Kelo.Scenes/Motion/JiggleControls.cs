using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Motion;

/// <summary>
/// The "Jiggle" group of a side panel for one avatar: a switch per region (breasts, buttocks, belly), a choice of
/// the region to tune and its seven settings, live, then "Idle" / "Walk" and "Hop". Rows go under a panel object
/// that lays its children out in a column (a <see cref="ScrollList"/>). The regions are looked up on the avatar
/// whenever they are needed, so the group can be built before the avatar has them (its first build installs them);
/// after every build the sliders show the chosen region's settings again.
/// </summary>
public sealed class JiggleControls
{
    /// <summary>The region names in the order of the switches and the choice.</summary>
    public static readonly IReadOnlyList<string> RegionNames = new[] { "Breasts", "Buttocks", "Belly" };

    readonly AvatarComponent _avatar;
    readonly bool[] _regionOn = { true, true, true };
    readonly List<Action> _refresh = new();
    bool _refreshing;

    JiggleControls(AvatarComponent avatar) => _avatar = avatar;

    /// <summary>The on/off switch of each region, in <see cref="RegionNames"/> order.</summary>
    public ToggleWidget[] RegionSwitches { get; } = new ToggleWidget[3];

    /// <summary>Which region the settings rows tune.</summary>
    public DropdownWidget RegionChoice { get; private set; } = null!;

    /// <summary>Stiffness, mass, damping, gravity, front stretch and side stretch, in that order.</summary>
    public SliderWidget[] SettingSliders { get; } = new SliderWidget[6];

    /// <summary>The squash-and-stretch switch of the chosen region.</summary>
    public ToggleWidget SquashAndStretch { get; private set; } = null!;

    /// <summary>Makes the avatar stand.</summary>
    public ButtonWidget IdleButton { get; private set; } = null!;

    /// <summary>Makes the avatar walk.</summary>
    public ButtonWidget WalkButton { get; private set; } = null!;

    /// <summary>Gives the body a short jump.</summary>
    public ButtonWidget HopButton { get; private set; } = null!;

    /// <summary>The region the settings rows tune (0 breasts, 1 buttocks, 2 belly).</summary>
    public int Selected => RegionChoice.Value;

    /// <summary>
    /// Adds the group's rows to the column panel on or under <paramref name="panel"/> (the first object with a
    /// <see cref="ScrollList"/>, else the object itself), for <paramref name="avatar"/>; makes sure the world's
    /// jiggle installer runs and the avatar has a walk driver and a hop. Returns the group.
    /// </summary>
    public static JiggleControls Add(World world, SceneObject panel, AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(avatar);
        panel = panel.GetComponentInChildren<ScrollList>(includeInactive: true)?.SceneObject ?? panel;
        JiggleInstaller.Install(world);
        var c = new JiggleControls(avatar);
        var driver = avatar.GetComponent<LocomotionDriver>() ?? avatar.SceneObject.AddComponent<LocomotionDriver>();
        var hop = avatar.GetComponent<BodyHop>() ?? avatar.SceneObject.AddComponent<BodyHop>();

        PanelRows.Text(world, panel, "Jiggle", 17, 26);
        var switches = PanelRows.Row(world, panel, 26);
        for (int i = 0; i < 3; i++)
        {
            int region = i;
            var toggle = PanelRows.Toggle(world, switches, RegionNames[i], true);
            toggle.ValueChanged.AddListener(on => c.SetRegionOn(region, on));
            c.RegionSwitches[i] = toggle;
        }

        var choiceRow = PanelRows.Row(world, panel, 28);
        PanelRows.Label(world, choiceRow, "Tune", 118);
        c.RegionChoice = PanelRows.Dropdown(world, choiceRow, RegionNames);
        c.RegionChoice.ValueChanged.AddListener(_ => c.ShowSettings());

        // The ranges keep every mix of settings a spring that settles and a flesh that keeps its shape: the step has
        // no clamp, and a stiff spring on a light mass (stiffness x (1 - damping) / mass past 4 - 2 x stiffness) swings
        // wider each frame until the bone's numbers are lost for good; a very soft spring under strong gravity sags
        // so far that the stretch turns the part inside out.
        c.SettingSliders[0] = c.Setting(world, panel, "Stiffness", 0.08f, 0.5f, (s, v) => s with { Stiffness = v }, s => s.Stiffness);
        c.SettingSliders[1] = c.Setting(world, panel, "Mass", 0.5f, 3f, (s, v) => s with { Mass = v }, s => s.Mass);
        c.SettingSliders[2] = c.Setting(world, panel, "Damping", 0f, 1f, (s, v) => s with { Damping = v }, s => s.Damping);
        c.SettingSliders[3] = c.Setting(world, panel, "Gravity", 0f, 1.5f, (s, v) => s with { Gravity = v }, s => s.Gravity);
        var squashRow = PanelRows.Row(world, panel, 26);
        c.SquashAndStretch = PanelRows.Toggle(world, squashRow, "Squash and stretch", true);
        c.SquashAndStretch.ValueChanged.AddListener(on => c.Change(s => s with { SquashAndStretch = on }));
        c._refresh.Add(() => { if (c.Current is { } r) c.SquashAndStretch.SetIsOnWithoutNotify(r.Settings.SquashAndStretch); });
        c.SettingSliders[4] = c.Setting(world, panel, "Front stretch", 0f, 0.5f, (s, v) => s with { FrontStretch = v }, s => s.FrontStretch);
        c.SettingSliders[5] = c.Setting(world, panel, "Side stretch", 0f, 0.3f, (s, v) => s with { SideStretch = v }, s => s.SideStretch);

        var motion = PanelRows.Row(world, panel, 30);
        c.IdleButton = PanelRows.Button(world, motion, "Idle", () => driver.Walking = false);
        c.WalkButton = PanelRows.Button(world, motion, "Walk", () => driver.Walking = true);
        c.HopButton = PanelRows.Button(world, motion, "Hop", hop.Hop);

        avatar.CharacterUpdated.AddListener(_ => c.AfterBuild());
        c.ShowSettings();
        return c;
    }

    /// <summary>The chosen region on the avatar, or null before the avatar has it.</summary>
    public IJiggleRegion? Current => Region(Selected);

    /// <summary>A region of the avatar by index (0 breasts, 1 buttocks, 2 belly), or null.</summary>
    public IJiggleRegion? Region(int index) => index switch
    {
        0 => _avatar.GetComponent<Kelo_JiggleBreasts>(),
        1 => _avatar.GetComponent<Kelo_JiggleButt>(),
        2 => _avatar.GetComponent<Kelo_JiggleBelly>(),
        _ => null,
    };

    void SetRegionOn(int index, bool on)
    {
        _regionOn[index] = on;
        if (Region(index) is { } region) region.Enabled = on;
    }

    // A settings change goes to the chosen region's fields and, at once, to the bones it moves.
    void Change(Func<JiggleSettings, JiggleSettings> edit)
    {
        if (_refreshing || Current is not { } region) return;
        region.Settings = edit(region.Settings);
        region.ApplySettingsLive();
    }

    void AfterBuild()
    {
        for (int i = 0; i < 3; i++)
            if (Region(i) is { } region && region.Enabled != _regionOn[i]) region.Enabled = _regionOn[i];
        ShowSettings();
    }

    /// <summary>Shows the chosen region's settings on the rows (without sending them back).</summary>
    public void ShowSettings()
    {
        _refreshing = true;
        try { foreach (var r in _refresh) r(); }
        finally { _refreshing = false; }
    }

    SliderWidget Setting(World world, SceneObject panel, string label, float min, float max,
        Func<JiggleSettings, float, JiggleSettings> set, Func<JiggleSettings, float> get)
    {
        var slider = PanelRows.Slider(world, panel, label, min, max);
        slider.ValueChanged.AddListener(v => Change(s => set(s, v)));
        _refresh.Add(() =>
        {
            var value = Current is { } r ? get(r.Settings) : get(JiggleSettings.Defaults);
            slider.SetValueWithoutNotify(value);
            PanelRows.ShowValue(slider, value);
        });
        return slider;
    }
}
