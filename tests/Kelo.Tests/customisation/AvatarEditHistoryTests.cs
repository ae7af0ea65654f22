/*
 * Checks the undo history as a list of text states with a current position: Undo and Redo move it
 * and return the new current text, or null at either end.
 */
using Kelo.Customisation;
using Kelo.Engine.Core;

namespace Kelo.Tests.Customisation;

public class AvatarEditHistoryTests
{
    [Fact]
    public void Undo_and_redo_walk_the_steps_and_a_new_edit_after_an_undo_drops_the_redo()
    {
        var h = new AvatarEditHistory();
        Assert.Null(h.Undo());
        foreach (var s in new[] { "a", "b", "c" }) Assert.True(h.Record(s));
        // Text equal to the current step is refused, so it adds no empty undo step.
        Assert.False(h.Record("c"));
        Assert.Equal("b", h.Undo());
        Assert.Equal("a", h.Undo());
        Assert.Null(h.Undo());
        Assert.Equal("b", h.Redo());
        Assert.True(h.Record("d"));
        Assert.False(h.CanRedo);
        Assert.Null(h.Redo());
        Assert.Equal("b", h.Undo());
        // Replacing the current text keeps the redo steps, unlike Record.
        h.ReplaceCurrent("b2");
        Assert.Equal("b2", h.Current);
        Assert.Equal("d", h.Redo());
    }

    [Fact]
    public void Past_its_capacity_the_oldest_steps_go_and_two_hundred_undos_still_work()
    {
        var h = new AvatarEditHistory(256);
        for (int i = 0; i < 300; i++) h.Record(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Steps 44 to 299 remain, 256 in number; one is current, leaving 255 undos. After 200
        // undos 299 becomes 99.
        Assert.Equal(255, h.UndoCount);
        string? last = null;
        for (int i = 0; i < 200; i++) last = h.Undo();
        Assert.Equal("99", last);
        while (h.Undo() is { } s) last = s;
        Assert.Equal("44", last);
        Assert.Throws<EngineUsageException>(() => new AvatarEditHistory(1));
    }
}
