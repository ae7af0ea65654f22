/*
 * Builds the sway scene in a bare World and steps it at a fixed 1/60 s, so a frame count in a test
 * is also a time: 30 frames are half a second. Tests change the scene through SwayParts, that is
 * its controls, avatars, items and stand, then step the world and read bone positions and counts
 * back. Scene gives a world already stepped a few frames; tests that must watch the first frames
 * call SwayScene.Build and Steps themselves. No state is shared, since each test builds its own
 * world.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Sway;

namespace Kelo.Scenes.Tests.Sway;

public class SwaySceneTests
{
    /// <summary>
    /// The default three frames are enough for the avatars to exist with their items worn: callers
    /// read AvatarData.skeleton and item roots straight after this returns.
    /// </summary>
    static (World World, SwayParts Parts) Scene(int frames = 3)
    {
        var world = new World();
        SwayScene.Build(world, out var parts);
        Steps(world, frames);
        return (world, parts);
    }

    static void Steps(World world, int n, InputFrame? input = null)
    {
        // The same input object goes into each of the n steps, so a key held in it stays down for
        // the whole run; null steps without input.
        for (int i = 0; i < n; i++) world.Step(1 / 60f, input);
    }

    [Fact]
    public void The_ponytail_is_fastened_where_it_was_designed_and_every_chain_trails_as_they_walk()
    {
        var world = new World();
        SwayScene.Build(world, out var parts);
        // At the build, before anything moves it, the woman's ponytail sits where it was laid out on her body.
        var placed = new List<Vector3>();
        // The listener has to be added between Build and the first step, because the character is
        // created during stepping and the later walk moves the hair off its laid-out place.
        // Positions are taken in the woman's own space, so where she stands does not matter.
        parts.Woman.CharacterCreated.AddListener(d =>
        {
            foreach (var name in ChainGarments.PonytailBones)
                placed.Add(parts.Woman.Transform.InverseTransformPoint(d.skeleton!.GetBoneTransform(BoneHash.Of(name))!.Position));
        });
        Steps(world, 90);
        var design = ChainGarments.Ponytail(BodyProportions.FemaleBody).Bones.Select(b => b.DesignPosition).ToArray();
        // Each call of the listener adds one position per bone name, so equal counts show that it
        // ran exactly once before the two lists are compared index by index.
        Assert.Equal(design.Length, placed.Count);
        for (int i = 0; i < design.Length; i++) Assert.True(Vector3.Distance(design[i], placed[i]) < 1e-3f, $"bone {i} at {placed[i]}, laid out at {design[i]}");

        Assert.All(parts.Items, item =>
        {
            Assert.True(item.Worn);
            var root = item.Root!;
            Assert.Equal(4, root.ChainBones.Count);
            Assert.True(root.UpdateChangesEachFrame);
            Assert.Equal(item.Inertia, root.ChainBones[^1].inertia);
            // Walking leaves the tip off the place its parent would hold it at.
            var tip = root.ChainBones[^1].Transform;
            // The rest position comes from the skeleton, looked up by the hash of the tip's name,
            // and is relative to the parent like LocalPosition, so the two can be compared
            // directly.
            var rest = item.Avatar.AvatarData.skeleton!.GetRest(item.Avatar.AvatarData.skeleton.IndexOf(BoneHash.Of(tip.Name))).Position;
            Assert.True(Vector3.Distance(rest, tip.LocalPosition) > 0.003f, $"{item.Label} tip does not move");
        });
        Assert.Equal(6, parts.Stand.ChainBones.Count);
        // The expected colour is read from a fresh ChainLines, so the check follows that type's
        // default rather than a copied value.
        Assert.Contains(world.Debug.Lines, l => l.Color == new ChainLines().boneColor);
    }

    [Fact]
    public void Taking_an_item_off_removes_its_bones_and_wearing_it_again_brings_a_swaying_chain_back()
    {
        using var log = Log.Capture();
        var (world, parts) = Scene();
        var skeleton = parts.Woman.AvatarData.skeleton!;
        // Baseline with the item on; the later counts are compared with this number, so it must be
        // read before the switch is touched.
        int worn = skeleton.HeldBoneCount;
        var controls = parts.Controls;
        Assert.Contains($"Woman: {worn} bones", controls.BoneCounts.Text);

        controls.Wear[0].IsOn = false;
        Steps(world, 2);
        Assert.False(parts.Items[0].Worn);
        Assert.Equal(worn - ChainGarments.PonytailBones.Count, skeleton.HeldBoneCount);
        Assert.All(ChainGarments.PonytailBones, b => Assert.Null(parts.Woman.Transform.FindDescendant(b)));
        // The literal 5 is the number of names in PonytailBones, the chain root included; the
        // root's ChainBones holds 4. Adding a bone to the garment means changing both numbers.
        Assert.Contains($"Woman: {worn - 5} bones", controls.BoneCounts.Text);
        Assert.True(parts.Items[1].Worn); // the man keeps his

        controls.Wear[0].IsOn = true;
        Steps(world, 30);
        // Coming back to the baseline shows that the bones were added once, with none left over
        // from the first wearing.
        Assert.Equal(worn, skeleton.HeldBoneCount);
        Assert.Equal(4, parts.Items[0].Root!.ChainBones.Count);
        Assert.Contains($"Woman: {worn} bones", controls.BoneCounts.Text);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Hop_lifts_them_the_sliders_tune_the_chosen_chain_and_the_arrow_keys_move_the_stand()
    {
        var (world, parts) = Scene();
        var c = parts.Controls;
        c.Hop.Click();
        // 24 frames are 0.4 s, a moment at which both avatars must still be more than 0.1 above
        // their start height.
        Steps(world, 24);
        Assert.True(parts.Woman.Transform.LocalPosition.Y > 0.1f && parts.Man.Transform.LocalPosition.Y > 0.1f);

        c.Chain.Value = 1; // the cape
        // Choosing a chain loads its values into the sliders, so this must hold before a slider is
        // moved.
        Assert.Equal(parts.Items[1].Elasticity, c.Elasticity.Value);
        c.Inertia.Value = 0.3f;
        Steps(world, 2);
        Assert.Equal(0.3f, parts.Items[1].Root!.ChainBones[0].inertia);
        // The ponytail keeps its built-in inertia, which shows that the slider reached the chosen
        // chain and not its neighbour.
        Assert.Equal(SwayScene.PonytailInertia, parts.Items[0].Root!.ChainBones[0].inertia);

        c.Chain.Value = 3; // the stand's chain
        c.Elasticity.Value = 9f;
        // No step lies between the slider and this check: the stand's elasticity changes as soon
        // as the slider is set.
        Assert.Equal(9f, parts.Stand.elasticity);

        var stand = parts.Stand.Transform.Parent!;
        var before = stand.Position;
        // Half a second of the held key must carry the stand more than 0.5 along +Z, so it has to
        // average over one unit a second.
        Steps(world, 30, new InputFrame().Hold(Key.UpArrow));
        Assert.True(stand.Position.Z > before.Z + 0.5f);
    }

    [Fact]
    public void The_stand_starts_and_takes_up_its_sway_again_without_a_jump()
    {
        var world = new World();
        SwayScene.Build(world, out var parts);
        var stand = parts.Stand.Transform.Parent!;
        // Steps the world and returns the longest distance the stand covered in any single frame.
        // A jump shows up here even when the stand ends near its starting place.
        float Largest(int frames, InputFrame? input = null)
        {
            float largest = 0f;
            for (int f = 0; f < frames; f++)
            {
                var before = stand.Position;
                world.Step(1 / 60f, input);
                largest = MathF.Max(largest, Vector3.Distance(before, stand.Position));
            }
            return largest;
        }
        // At full speed the stand covers well under 5 cm a frame; a jump to the end of its sway is 40 cm.
        Steps(world, 1);
        Assert.True(Largest(10) < 0.05f);
        // Each link rests 0.14 below its parent; staying within 0.06 of that shows that the start
        // did not fling the chain.
        Assert.All(parts.Stand.ChainBones, b => Assert.True(Vector3.Distance(new Vector3(0, -0.14f, 0), b.Transform.LocalPosition) < 0.06f));
        // Only moves the stand away from its sway path; the result is dropped because travel under
        // the key is not what is tested. The next call's first frame is the one in which the key
        // is let go, so that frame is measured.
        Largest(20, new InputFrame().Hold(Key.UpArrow));
        Assert.True(Largest(10) < 0.05f, "the sway jumps when the arrow key is let go");
    }

    [Fact]
    public void A_ponytail_hangs_close_to_its_laid_out_shape_while_she_walks()
    {
        var (world, parts) = Scene();
        var skeleton = parts.Woman.AvatarData.skeleton!;
        float total = 0f;
        // Five seconds are averaged, so one wide swing does not decide the result. The lower bound
        // fails a chain that hangs stiff, the upper one a chain that streams out.
        int frames = 300;
        for (int f = 0; f < frames; f++)
        {
            world.Step(1 / 60f);
            // The garment's bones do not turn, so their offsets from their parents add up to the tip's.
            var tip = Vector3.Zero;
            // The first name is the chain's root, which is fastened to the body, so only the bones
            // after it add to the trailing offset.
            foreach (var name in ChainGarments.PonytailBones.Skip(1))
            {
                int i = skeleton.IndexOf(BoneHash.Of(name));
                tip += skeleton.GetBoneTransform(BoneHash.Of(name))!.LocalPosition - skeleton.GetRest(i).Position;
            }
            total += tip.Length();
        }
        // About 30 cm of hair: trailing a few centimetres is a sway, a hand's width streams out behind her.
        Assert.InRange(total / frames, 0.002f, 0.04f);
    }
}
