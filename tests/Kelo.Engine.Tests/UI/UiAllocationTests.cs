/*
 * Guards the per-frame UI path against garbage: input routing, drawing and an immediate-mode pass
 * must allocate nothing once warm. The test builds a panel with a filled list and an open
 * dropdown, fixes one input state, then repeats the same pass and compares the thread's allocation
 * counter.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void Routing_drawing_and_an_immediate_pass_allocate_nothing_once_warm()
    {
        var ui = new UiFixture();
        var panel = ui.Add<ImageWidget>("Panel", 0, 0, 320, 720);
        var list = ui.Add<ScrollList>("List", 10, 10, 300, 400, parent: panel.SceneObject);
        for (int i = 0; i < 20; i++)
        {
            var row = ui.World.CreateObject($"Row {i}", list.Transform);
            row.AddComponent<RowLayout>();
            row.AddComponent<SliderWidget>();
            ui.World.CreateObject("Label", row.Transform).AddComponent<TextWidget>().Text = "Row";
            ui.World.CreateObject("Toggle", row.Transform).AddComponent<ToggleWidget>();
        }
        var dropdown = ui.Add<DropdownWidget>("Dropdown", 10, 420, 300, 30, parent: panel.SceneObject);
        dropdown.AddOptions(["One", "Two", "Three"]);
        ui.Click(100, 435);   // opens the list, so its drawing is measured too
        Assert.True(dropdown.IsOpen);

        var world = ui.World;
        // The pointer is over the list with the button held and the wheel turned, so routing has
        // work to do. Advance runs once, outside the measured passes, which all see this same
        // input.
        var frame = new InputFrame { MousePosition = new Vector2(100, 120), Scroll = -1 };
        frame.MouseButtons[0] = true;
        world.Input.Advance(frame);
        void Run()
        {
            world.Ui.Clear();
            world.EventSystem.Process(world);
            world.EventSystem.Draw(world);
            world.Gui.BeginPass(world);
            world.Gui.HorizontalSlider(new ScreenRect(400, 10, 300, 30), 0.5f, 0, 1);
            world.Gui.Button(new ScreenRect(400, 50, 300, 30), "Button");
            world.Gui.EndPass(world);
        }
        // Warm-up passes take the one-time costs, such as buffers growing to size.
        for (int i = 0; i < 3; i++) Run();

        // The counter is per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
