/*
 * Tests two scene helpers: a trigger that opens doors, and a preloader that writes a notice under
 * its slider. The door tests share Doorway, which builds the trigger and a walker whose physics
 * body carries it through, so the manager is reached by real trigger contacts and not by a direct
 * call. Both parts also read the captured log.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class DoorAndPreloaderTests
{
    /// <summary>
    /// Counts calls instead of keeping a flag, so opening twice shows up as a failure.
    /// </summary>
    sealed class CountingDoor : Behaviour, IDoor
    {
        public int Opens;
        public void Open() => Opens++;
    }

    sealed class Doorway
    {
        public readonly HelperFixture F = new();
        public readonly DoorManager Manager;
        public readonly PhysicsBody Walker;

        public Doorway()
        {
            var trigger = F.World.CreateObject("Trigger");
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            Manager = trigger.AddComponent<DoorManager>();

            // The box spans z -1 to 1. At 4 units a second the sphere touches it at z -1.3 after
            // about 0.93 s and clears it at 1.3 after about 1.58 s, well within the 2.5 s of
            // WalkThrough. Gravity is off so that it does not fall out of the path.
            var walker = F.World.CreateObject("Walker");
            walker.Transform.Position = new Vector3(0, 0, -5);
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            Walker = walker.AddComponent<PhysicsBody>();
            Walker.UseGravity = false;
            Walker.Velocity = new Vector3(0, 0, 4);
        }

        /// <summary>Walks through the trigger and out of it on the other side.</summary>
        public void WalkThrough() => F.Steps(150);
    }

    [Fact]
    public void Entering_the_trigger_opens_both_doors_once_and_leaving_closes_nothing()
    {
        var d = new Doorway();
        var left = d.F.Add<CountingDoor>("Left");
        var right = d.F.Add<CountingDoor>("Right");
        d.Manager.door1 = left;
        d.Manager.door2 = right;
        d.WalkThrough();
        // Proves that the walker has left the box; without that, one opening would say nothing
        // about leaving.
        Assert.True(d.Walker.Transform.Position.Z > 2f);
        Assert.Equal(1, left.Opens);
        Assert.Equal(1, right.Opens);
    }

    [Fact]
    public void A_trigger_with_one_door_or_none_opens_what_it_has()
    {
        var d = new Doorway();
        var only = d.F.Add<CountingDoor>("Only");
        d.Manager.door2 = only;
        // Captured before the walk, so an error logged over the empty door1 would be seen.
        using var log = Log.Capture();
        d.WalkThrough();
        Assert.Equal(1, only.Opens);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_preloader_logs_and_writes_its_notice_into_the_sliders_text_and_leaves_the_slider_alone()
    {
        var f = new HelperFixture();
        f.World.CreateObject("Canvas").AddComponent<Canvas>();
        var sliderObject = f.World.CreateObject("Loading Slider", f.World.Find("Canvas")!.Transform);
        var slider = sliderObject.AddComponent<SliderWidget>();
        slider.SetValueWithoutNotify(0.3f);
        // Label lies two levels down but in the branch created first, and Second is a direct child
        // created later. The notice must land in Label, so the search goes depth first.
        var deep = f.World.CreateObject("Fill", sliderObject.Transform);
        var text = f.World.CreateObject("Label", deep.Transform).AddComponent<TextWidget>();
        var second = f.World.CreateObject("Second", sliderObject.Transform).AddComponent<TextWidget>();
        var preloader = f.Add<Preloader>("Preloader");
        preloader.LoadingSlider = slider;

        // Begins before the first step to catch the line from the start; three frames with a
        // single line show that it is not repeated.
        using var log = Log.Capture();
        f.Steps(3);
        Assert.Equal(Preloader.Notice, text.Text);
        Assert.Equal("", second.Text);
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(new[] { Preloader.LogLine }, log.Texts(LogLevel.Info));
    }
}
