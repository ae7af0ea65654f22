/*
 * Builds the physics scene and checks its parts at work together: cape, wind sliders, trailing
 * orb, collision layers, nameplate and Rebuild button. Scene makes the world and steps it twice,
 * so a test starts with an avatar that is already built. The tests then act through the rig's
 * fields or through widgets, and step the world on where the effect needs time to show.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.PhysicsHelpers;

namespace Kelo.Scenes.Tests.PhysicsHelpers;

public class PhysicsSceneTests
{
    /// <summary>
    /// autoWalk is set before the first step, so with walk false the avatar has not set off when
    /// the test begins. The avatar is read from the rig only after both steps.
    /// </summary>
    static (World World, PhysicsSceneRig Rig, AvatarComponent Avatar) Scene(bool walk = true)
    {
        var world = new World();
        PhysicsScene.Build(world);
        var rig = world.FindFirst<PhysicsSceneRig>()!;
        rig.walker!.autoWalk = walk;
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        return (world, rig, rig.avatar!);
    }

    static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
    }

    /// <summary>
    /// Single throws when no button or more than one carries the label, so an ambiguous label fails
    /// the test here.
    /// </summary>
    static ButtonWidget Button(World world, string label) => world.FindAll<ButtonWidget>().Single(b => b.Label == label);

    [Fact]
    public void The_cape_hangs_from_the_chest_bone_and_the_orb_trails_the_walk_only_while_the_force_is_on()
    {
        var (world, rig, avatar) = Scene();
        var cape = rig.Cape!;
        var chest = avatar.AvatarData.skeleton!.GetBoneTransform(BoneHash.Of("Spine1"));
        Assert.Same(chest, cape.Transform.Parent);
        Assert.Same(cape, rig.wind!.FoundCloth);

        // Half a second into the first walk the orb has fallen behind its anchor, against the walk (+X).
        Step(world, 40);
        Assert.True(rig.walker!.IsWalking);
        // Kept as the yardstick for the second half: a lag of 0.25 here must fall below 0.1 once
        // the force is off.
        float pushed = rig.OrbLag;
        Assert.True(pushed > 0.2f, $"lag {pushed}");
        Assert.True(rig.Orb!.Transform.Position.X < rig.OrbAnchor!.Position.X);

        // Without the push the relatively damped tether catches up at a steady walk.
        rig.force!.ApplyGlobalForces = false;
        Step(world, 25);
        // The avatar must still be walking, or the smaller lag could come from a stop instead of
        // the missing force.
        Assert.True(rig.walker.IsWalking);
        Assert.True(rig.OrbLag < pushed * 0.4f, $"lag {rig.OrbLag} after {pushed}");
    }

    [Theory]
    [InlineData("Side", 1)]
    [InlineData("Back", 2)]
    public void The_view_drop_down_moves_the_camera(string view, int index)
    {
        var s = new SceneDriver(Scene().World);
        s.Run($"set View {view}");
        Assert.True(Vector3.Distance(PhysicsScene.Views[index].Eye, s.World.MainCamera!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_wind_sliders_blow_the_cape_of_a_standing_avatar_downwind()
    {
        var (world, rig, avatar) = Scene(walk: false);
        // Lets the cape settle for a second and a half, so that calm measures it hanging at rest.
        Step(world, 90);
        var cape = rig.Cape!;
        float Spread()
        {
            // How far the bottom edge's middle stands behind the top edge's middle: the avatar faces +X.
            var top = cape.Positions[cape.ParticleIndex(cape.Columns / 2, 0)];
            var bottom = cape.Positions[cape.ParticleIndex(cape.Columns / 2, cape.Rows - 1)];
            // Behind an avatar facing +X is -X, so the result grows as the hem blows back: top at
            // 0 and bottom at -0.4 give 0.4.
            return top.X - bottom.X;
        }
        float calm = Spread();

        // A head wind blows the cape out behind him.
        rig.wind!.xSlider!.Value = -10f;
        // No step comes between, so the slider has to pass its value to the cloth at once.
        Assert.Equal(new Vector3(-10f, 0f, 0f), cape.ExternalAcceleration);
        Step(world, 90);

        Assert.True(Spread() - calm > 0.3f, $"calm {calm}, windy {Spread()}");
    }

    [Fact]
    public void The_layer_fix_runs_at_start_and_the_panel_shows_its_rows()
    {
        var (world, _, _) = Scene();
        var layers = world.Physics.Layers;
        Assert.Equal(8, layers.IndexOf("Ragdoll"));
        Assert.Equal(10, layers.IndexOf("NoCollisions"));
        Assert.False(layers.Collide(8, 10));
        Assert.False(layers.Collide(10, 10));
        Assert.True(layers.Collide(8, 8));

        // A row gives a layer's name, its index and the layers it collides with. Ragdoll's 0-8
        // leaves out 10 and NoCollisions' 0-7 leaves out 8 and 10, which agrees with the pairs
        // checked above.
        var texts = world.FindAll<TextWidget>().Select(t => t.Text).ToList();
        Assert.Contains("Default (0): 0-31", texts);
        Assert.Contains("Ragdoll (8): 0-8", texts);
        Assert.Contains("NoCollisions (10): 0-7", texts);
    }

    [Fact]
    public void Every_rebuild_removes_the_root_capsule_and_disables_the_nameplate_and_the_panel_says_so()
    {
        var (world, rig, avatar) = Scene();
        Assert.Null(avatar.SceneObject.GetComponent<CapsuleCollider>());
        Assert.False(rig.nameplate!.Enabled);

        // Switches the nameplate on again, so that the rebuild has something to turn off. Without
        // this the checks at the end would already hold from the first build.
        Button(world, "Show name").Click();
        Step(world, 1);
        Assert.True(rig.nameplate.plate!.SceneObject.ActiveSelf);

        Button(world, "Rebuild").Click();
        Step(world, 2);

        Assert.Equal(2, avatar.BuildCount);
        // One capsule was added per build, so its absence from the root means that it was removed,
        // not that it was never made.
        Assert.Equal(2, rig.CapsulesAdded);
        Assert.Null(avatar.SceneObject.GetComponent<CapsuleCollider>());
        Assert.False(rig.nameplate.Enabled);
        Assert.False(rig.nameplate.plate.SceneObject.ActiveSelf);
        Assert.Equal("Build 2: capsules added 2, on the root 0; nameplate off", rig.removalText!.Text);
    }

    [Fact]
    public void Layer_rows_are_written_as_ranges()
    {
        // Clearing bits 8 and 10 splits the full mask into three runs, and the run of one layer is
        // written as a plain 9.
        Assert.Equal("0-7, 9, 11-31", LayerRows.Ranges(PhysicsLayers.AllLayers & ~(1 << 8) & ~(1 << 10)));
        Assert.Equal("none", LayerRows.Ranges(0));
        // 1 << 31 sets the sign bit of an int, so the mask is negative and must still read as
        // layer 31 alone.
        Assert.Equal("31", LayerRows.Ranges(1 << 31));
    }
}
