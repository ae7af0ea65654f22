using System.Numerics;
using Kelo.App.Scripting;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.App.Tests.Scripting;

/// <summary>Each step against a small panel of widgets, driven only through the scripted input.</summary>
public class ScriptRunnerTests
{
    /// <summary>A panel on the left (the middle of the screen stays free for the 3D view) and an input recorder.</summary>
    sealed class Panel
    {
        public readonly ScriptedInput Input = new();
        public readonly World World;
        public readonly SliderWidget Volume, Size, Belly;
        public readonly ButtonWidget Save;
        public readonly ToggleWidget Grid;
        public readonly DropdownWidget Colour;
        public readonly TextWidget Status;
        public readonly Recorder Record;
        public int Saves, RowClicked, Opened;

        public Panel()
        {
            World = new World(Input);
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : Widget, new()
            {
                var o = World.CreateObject(name, (parent ?? canvas).Transform);
                o.AddComponent<RectLayout>().Place(x, y, w, h);
                return o.AddComponent<T>();
            }
            Add<TextWidget>("Volume label", 10, 10, 100, 24).Text = "Volume";
            Volume = Add<SliderWidget>("Volume", 120, 10, 300, 24);
            Volume.MaxValue = 10;
            Add<TextWidget>("Size label", 10, 40, 100, 24).Text = "Size";
            Size = Add<SliderWidget>("Size", 120, 40, 300, 24);
            (Size.MinValue, Size.MaxValue, Size.WholeNumbers) = (1, 5, true);
            Add<TextWidget>("Belly label", 430, 10, 60, 24).Text = "Belly";
            Belly = Add<SliderWidget>("Belly", 490, 10, 200, 24);
            Save = Add<ButtonWidget>("Save", 10, 80, 100, 30);
            Save.Label = "Save";
            Save.Clicked.AddListener(() => Status!.Text = $"Saved {++Saves}");
            Grid = Add<ToggleWidget>("Grid", 120, 80, 100, 30);
            Grid.Label = "Grid";
            var open = Add<ButtonWidget>("Open", 230, 80, 100, 30);
            open.Label = "1  Open";
            open.Clicked.AddListener(() => Opened++);
            Add<TextWidget>("Colour label", 10, 120, 100, 24).Text = "Colour";
            Colour = Add<DropdownWidget>("Colour", 120, 120, 200, 28);
            Colour.AddOptions(Enumerable.Range(1, 20).Select(i => $"Shade {i}"));
            Status = Add<TextWidget>("Status", 10, 160, 200, 24);
            var list = Add<ScrollList>("List", 10, 200, 200, 150);
            for (int i = 1; i <= 20; i++)
            {
                int row = i;
                var o = World.CreateObject($"Row {i}", list.Transform);
                var b = o.AddComponent<ButtonWidget>();
                b.Label = $"Row {i}";
                b.Clicked.AddListener(() => RowClicked = row);
            }
            Record = World.CreateObject("Recorder").AddComponent<Recorder>();
        }

        /// <summary>Runs the script to its end or failure; returns the failure, or null.</summary>
        public ScriptException? Run(string script, int patience = 5)
        {
            var runner = new ScriptRunner("t.kelo", ScriptParser.Parse(script, "t.kelo"), World, Input, new WindowlessHost()) { Patience = patience };
            for (int frame = 0; frame < 5000; frame++)
            {
                World.Step(1 / 60f);
                if (!runner.AfterFrame()) return runner.Failure;
            }
            throw new InvalidOperationException("the script did not end");
        }
    }

    sealed class Recorder : Behaviour
    {
        public int WFrames, WPresses;
        public float Scroll;
        public Vector2 RightDrag, LeftDrag;
        protected override void Update()
        {
            var input = World!.Input;
            if (input.GetKey(Key.W)) WFrames++;
            if (input.GetKeyDown(Key.W)) WPresses++;
            Scroll += input.Scroll;
            if (input.GetMouseButton(1)) RightDrag += input.MouseDelta;
            if (input.GetMouseButton(0) && !World.EventSystem.IsPointerOverWidget()) LeftDrag += input.MouseDelta;
        }
    }

    [Fact]
    public void ClicksReachButtonsTogglesAndRowsScrolledOutOfTheirList()
    {
        var p = new Panel();
        Assert.Null(p.Run("click Save\nclick Grid\nexpect \"Saved 1\"\nclick \"Row 18\"\nclick \"1 Open\""));
        Assert.Equal((1, true, 18, 1), (p.Saves, p.Grid.IsOn, p.RowClicked, p.Opened));
        Assert.Contains("no button", p.Run("click 1Open")!.Reason);
    }

    // A press lands on a float pointer position, so a value is reached to within what one step of that position
    // moves the slider: well under a millionth of the range (the ends exactly).
    [Theory]
    [InlineData("Belly", "0.8")]
    [InlineData("Belly", "0.1")]
    [InlineData("Belly", "0.33")]
    [InlineData("Belly", "1")]
    [InlineData("Volume", "0")]
    [InlineData("Volume", "10")]
    [InlineData("Volume", "7.3")]
    [InlineData("Volume", "3.33")]
    public void SetDragsASliderToTheValue(string label, string value)
    {
        var p = new Panel();
        var slider = label == "Belly" ? p.Belly : p.Volume;
        slider.SetValueWithoutNotify(slider.MaxValue / 2);
        Assert.Null(p.Run($"set {label} {value}"));
        float expected = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, slider.Value, expected == 0 || expected == slider.MaxValue ? 0 : slider.MaxValue * 1e-6);
    }

    [Fact]
    public void SetPicksADropDownEntryScrolledOutOfItsListAndClickPicksAnEntryByItsText()
    {
        var p = new Panel();
        Assert.Null(p.Run("set Colour \"Shade 17\""));
        Assert.Equal(16, p.Colour.Value);
        Assert.Null(p.Run("click \"Shade 2\""));
        Assert.Equal((1, false), (p.Colour.Value, p.Colour.IsOpen));
    }

    [Theory]
    [InlineData("wait 1\nset Volume 11", 2, "11 is out of range: 'Volume' goes from 0 to 10")]
    [InlineData("set Size 2.5", 1, "'Size' takes whole numbers")]
    [InlineData("set Volume loud", 1, "takes a number")]
    [InlineData("set Colour Purple", 1, "'Colour' has no entry 'Purple'")]
    [InlineData("set Speed 3", 1, "no slider, drop-down or text field is labelled 'Speed'")]
    [InlineData("click Save\nclick Load", 2, "no button, toggle or drop-down entry shows 'Load'")]
    [InlineData("expect \"Saved 2\"", 1, "no visible widget shows 'Saved 2'")]
    [InlineData("key F1\nscreenshot a.png", 2, "screenshot needs the window")]
    [InlineData("code a.code", 1, "the scene has no avatar")]
    public void AFailedStepStopsTheRunWithItsLineAndReason(string script, int line, string reason)
    {
        var failure = new Panel().Run(script);
        Assert.NotNull(failure);
        Assert.Equal(line, failure.Line);
        Assert.Contains(reason, failure.Reason);
    }

    [Fact]
    public void ARunnerOverAWorldThatDoesNotPollItsInputIsRefused() =>
        Assert.Throws<ArgumentException>(() => new ScriptRunner("t.kelo", [], new World(), new ScriptedInput(), new WindowlessHost()));

    [Fact]
    public void AFailureNamesWhatIsShown() =>
        Assert.Contains("'Save', 'Grid'", new Panel().Run("click Load")!.Reason);

    sealed class DrawnPanel : Behaviour
    {
        public int Clicks;
        public float Rotation;
        protected override void OnGui()
        {
            var gui = World!.Gui;
            if (gui.Button(new Kelo.Engine.Rendering.ScreenRect(900, 500, 200, 30), "Sky 2")) Clicks++;
            gui.Label(new Kelo.Engine.Rendering.ScreenRect(900, 550, 100, 30), "Rotation:");
            Rotation = gui.HorizontalSlider(new Kelo.Engine.Rendering.ScreenRect(1000, 550, 250, 30), Rotation, 0, 360);
        }
    }

    [Fact]
    public void ImmediateModeControlsAreFoundByTheirTextToo()
    {
        var p = new Panel();
        var drawn = p.World.CreateObject("Drawn").AddComponent<DrawnPanel>();
        Assert.Null(p.Run("click \"Sky 2\"\nset Rotation 90\nexpect Rotation"));
        Assert.Equal(1, drawn.Clicks);
        Assert.Equal(90f, drawn.Rotation, 0.001f);
        Assert.Contains("0 to 360", p.Run("set Rotation 400")!.Reason);
    }

    [Fact]
    public void KeysAreHeldForTheirSecondsAndPressedOnce()
    {
        var p = new Panel();
        Assert.Null(p.Run("key W 0.5\nkey W+A\nwait 3"));
        Assert.Equal((31, 2), (p.Record.WFrames, p.Record.WPresses));
        Assert.Empty(p.Input.KeysHeld);
    }

    [Fact]
    public void WheelAndDragsGoToTheViewNotThePanel()
    {
        var p = new Panel();
        Assert.Null(p.Run("wheel 3\nwheel -1\ndrag right 80 -20\ndrag left 0 40"));
        Assert.Equal(2f, p.Record.Scroll);
        Assert.Equal(new Vector2(80, -20), p.Record.RightDrag);
        Assert.Equal(new Vector2(0, 40), p.Record.LeftDrag);
        Assert.DoesNotContain(true, p.Input.MouseButtons);
    }
}
