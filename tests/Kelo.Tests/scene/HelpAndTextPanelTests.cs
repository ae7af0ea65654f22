/*
 * Tests the help screen, whose F1 key flips a flag and the panel's active state together, and the
 * text helper, which sets its panel's state on request. Both are also run without a panel, which
 * must cause no failure.
 */
using Kelo.Engine.Input;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class HelpAndTextPanelTests
{
    [Fact]
    public void F1_hides_the_help_shown_at_start_and_a_second_F1_shows_it_again()
    {
        var f = new HelperFixture();
        var panel = f.World.CreateObject("Help Panel");
        var help = f.Add<HelpScreen>("Help");
        help.helpPanel = panel;
        // Hidden beforehand, so the panel can be active after the first step only if the start
        // showed it.
        panel.SetActive(false);
        f.Step();
        Assert.True(help.showHelp);
        Assert.True(panel.ActiveSelf);

        f.Press(Key.F1);
        Assert.False(help.showHelp);
        Assert.False(panel.ActiveSelf);

        // Holding F1 is one press, not one a frame.
        f.Input.Hold(Key.F1);
        f.Steps(5);
        f.Input.Hold(Key.F1, false);
        f.Step();
        Assert.True(help.showHelp);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Help_set_not_to_show_on_start_starts_hidden_and_without_a_panel_only_the_flag_turns()
    {
        var f = new HelperFixture();
        var panel = f.World.CreateObject("Help Panel");
        var help = f.Add<HelpScreen>("Help");
        help.helpPanel = panel;
        help.showHelpOnStart = false;
        // Keeps the default of showing at start, so the one F1 that reveals the other panel turns
        // this flag to false.
        var bare = f.Add<HelpScreen>("Bare help");
        f.Step();
        Assert.False(panel.ActiveSelf);

        f.Press(Key.F1);
        Assert.True(panel.ActiveSelf);
        Assert.False(bare.showHelp);
    }

    [Fact]
    public void The_text_helper_shows_and_hides_its_panel_and_does_nothing_without_one()
    {
        var f = new HelperFixture();
        var panel = f.World.CreateObject("Notes");
        var helper = f.Add<DemoTextHelper>();
        helper.Panel = panel;
        helper.Activate(false);
        Assert.False(panel.ActiveSelf);
        helper.Activate(true);
        Assert.True(panel.ActiveSelf);

        // Its panel is unset. The last call asks to hide, so the first helper's panel staying
        // active shows that it was not touched.
        var bare = f.Add<DemoTextHelper>();
        bare.Activate(true);
        bare.Activate(false);
        Assert.True(panel.ActiveSelf);
    }
}
