/*
 * Checks how a chain garment changes mesh with what else is worn, and that the generated ponytail
 * and cape keep clear of helmets and skirts. The first two tests put small garments from Tail on
 * recipes: one builds an avatar and reads which mesh its renderers show, the other checks what
 * FitChain refuses. The last two build no avatar. They generate a plain and a fitted garment from
 * the same body proportions and measure their vertices against the rim plane or the skirt's cone.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests;

/// <summary>A chain garment's other meshes, worn over what else is worn: tails under helmets, capes over skirts.</summary>
public class ChainFitTests
{
    /// <summary>
    /// One joint for each bone made in Tail, top first, each lower and farther back (-Z). Garments
    /// left on these defaults share their bones, which a fit must do to be accepted.
    /// </summary>
    static readonly Vector3[] Points = { new(0, 1.75f, -0.12f), new(0, 1.55f, -0.16f), new(0, 1.35f, -0.18f) };

    /// <summary>
    /// Builds a three-bone garment: the first bone hangs from "Head", each other one from the bone
    /// before it. The radius shapes the mesh alone, so two radii still give the same bones. A
    /// points array of one's own needs at least three entries, since it is indexed once per bone
    /// name.
    /// </summary>
    static ChainGarment Tail(string mesh, float radius = 0.03f, Vector3[]? points = null)
    {
        string[] names = { "TailRoot", "Tail1", "Tail2" };
        var at = points ?? Points;
        return new ChainGarment("Tail", "Skin", names.Select((b, i) => new GarmentBone(b, i == 0 ? "Head" : names[i - 1], at[i])).ToArray(),
            new ChainMeshBuilder(at).Tube(9, 6, _ => radius, _ => new Color32(255, 255, 255, 255)).ToMesh(mesh));
    }

    [Fact]
    public void The_mesh_that_fits_what_is_drawn_with_it_is_worn_and_the_plain_one_again_when_that_goes()
    {
        var f = new AvatarFixture();
        var tail = new WardrobeRecipe("Tail", "Chest", "Man") { Chain = Tail("Tail") }
            .FitChain(r => r.wardrobeSlot == "Feet", Tail("Tail over boots", 0.01f));
        var boots = new WardrobeRecipe("Boots", "Feet", "Man");
        // These boots take the Feet slot but hide that same slot, so they are worn without being
        // drawn. They still satisfy the fit's slot test, which separates "worn" from "drawn".
        var hidingBoots = new WardrobeRecipe("Boots that hide themselves", "Feet", "Man") { Hides = { "Feet" } };
        var avatar = f.World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = f.Context;
        avatar.RacePreset = "Man";
        avatar.preloadWardrobeRecipes.Add(tail);
        // The first step builds the avatar from its preloaded recipe. Later wardrobe changes need
        // BuildCharacter and then a step, which is what Build does.
        f.World.Step(1 / 60f);
        // Single throws on none or on two, so each call also proves that the fitted mesh replaces
        // the plain one and is not drawn beside it.
        string Worn() => avatar.Renderers.Single(r => r.Mesh!.Name.StartsWith("Tail", StringComparison.Ordinal)).Mesh!.Name;
        void Build()
        {
            avatar.BuildCharacter();
            f.World.Step(1 / 60f);
        }
        Assert.Equal("Tail", Worn());
        avatar.SetSlot(boots);
        Build();
        Assert.Equal("Tail over boots", Worn());
        // On the same bones: what the plain tail attached is what the fitted one skins to.
        var bones = avatar.Renderers.Single(r => r.Mesh!.Name == "Tail over boots").Bones;
        Assert.Equal(new[] { "TailRoot", "Tail1", "Tail2" }, bones.Select(b => b.SceneObject.Name));
        avatar.SetSlot(hidingBoots);
        Build();
        Assert.Equal("Tail", Worn());
        avatar.ClearSlot("Feet");
        Build();
        Assert.Equal("Tail", Worn());
    }

    [Fact]
    public void A_fit_on_other_bones_or_on_a_recipe_without_a_chain_is_refused()
    {
        var tail = new WardrobeRecipe("Tail", "Chest", "Man") { Chain = Tail("Tail") };
        // Names and parents stay the same and each joint moves 5 cm back, so the refusal can only
        // come from the bones' positions.
        var moved = Points.Select(p => p + new Vector3(0, 0, -0.05f)).ToArray();
        Assert.Throws<ArgumentException>(() => tail.FitChain(_ => true, Tail("Moved", points: moved)));
        Assert.Throws<InvalidOperationException>(() => new WardrobeRecipe("Hat", "Chest", "Man").FitChain(_ => true, Tail("Tail")));
        // The refused fit must leave nothing behind on the recipe.
        Assert.Empty(tail.ChainFits);
    }

    public static TheoryData<bool, int> RacesAndHelmets()
    {
        var data = new TheoryData<bool, int>();
        foreach (bool female in new[] { false, true })
            for (int type = 1; type <= 3; type++) data.Add(female, type);
        return data;
    }

    [Theory]
    [MemberData(nameof(RacesAndHelmets))]
    public void Under_each_helmet_the_ponytail_starts_below_its_rim_and_still_hangs_down_the_back(bool female, int type)
    {
        var b = BodyProportions.For(female);
        var plain = ChainGarments.Ponytail(b);
        var tucked = ChainGarments.Ponytail(b, type);
        var (rim, normal) = ClothingShape.HelmetRim(b, type);
        // Signed distance from the rim's plane along its normal: positive below the rim, negative
        // above it. With a normal of (0, -1, 0) and a rim at Y 1.60, a point at Y 1.55 gives 0.05.
        float Below(Vector3 p) => Vector3.Dot(p - rim, normal);
        // The plain tail is tied under every helmet; tucked, it starts under the rim's edge: no more of it than the
        // tail's own thickness lies above the rim.
        float thickness = 0.031f * b.HeadScale;
        // Shows that the helmet matters at all: some vertex of the plain tail lies more than 1.3
        // thicknesses above the rim, about 4 cm at a head scale of 1.
        Assert.Contains(plain.Mesh.Positions, p => Below(p) < -1.3f * thickness);
        Assert.All(tucked.Mesh.Positions, p => Assert.True(Below(p) > -thickness, $"helmet {type}: vertex {p} is {-Below(p):F3} m above the rim"));
        float Lowest(ChainGarment g) => g.Mesh.Positions.Min(p => p.Y);
        // Equal to three decimals, so tucking the start in must not shorten the tail.
        Assert.Equal(Lowest(plain), Lowest(tucked), 3);
        Assert.Equal(plain.Bones, tucked.Bones);
    }

    [Theory]
    [InlineData(false, 'a')]
    [InlineData(false, 'b')]
    [InlineData(true, 'a')]
    [InlineData(true, 'b')]
    public void Over_a_skirt_the_cape_hangs_clear_of_it_and_otherwise_close_to_the_back(bool female, char variant)
    {
        var b = BodyProportions.For(female);
        var (top, low, topRadius, lowRadius, cutY) = ClothingShape.Skirt(b, variant);
        // How far a point lies outside the skirt's cone (negative inside).
        float Outside(Vector3 p)
        {
            // Share of the way down the skirt, 0 at its top and 1 at its hem; the cone's radius is
            // blended by it. With radii 0.1 and 0.2, a point halfway down and 0.16 from the axis
            // lies 0.01 outside.
            float along = Math.Clamp((top.Y - p.Y) / (top.Y - low.Y), 0f, 1f);
            float radius = topRadius + (lowRadius - topRadius) * along;
            return new Vector2(p.X - top.X, p.Z - top.Z).Length() - radius;
        }
        bool Beside(Vector3 p) => p.Y < top.Y && p.Y > low.Y;
        var plain = ChainGarments.Cape(b).Mesh.Positions;
        var over = ChainGarments.Cape(b, variant).Mesh.Positions;
        // The plain cape has to cut into the skirt, or the clearance of the fitted one would prove
        // nothing.
        Assert.Contains(plain, p => Beside(p) && Outside(p) < 0);
        Assert.All(over.Where(Beside), p => Assert.True(Outside(p) > 0.005f, $"skirt {variant}: cape vertex {p} is {-Outside(p):F3} m inside it"));

        // The plain cape at rest: at the shoulder blades and at the seat its middle is a few centimetres off the skin.
        var body = BodyShape.Build(b, HumanSkeleton.Blueprint(b));
        foreach (float y in new[] { b.ShoulderY - 0.14f, b.HipY - 0.06f })
        {
            float back = body.SurfacePoint(new Vector3(0, y, -0.1f), -Vector3.UnitZ).Z;
            // The back faces -Z, so the largest Z is the cape vertex nearest the skin. Max throws
            // if no vertex lies within 2 cm of the middle and of this height.
            float cape = plain.Where(p => MathF.Abs(p.X) < 0.02f && MathF.Abs(p.Y - y) < 0.02f).Max(p => p.Z);
            // The cape lies behind the skin, so the gap is positive: skin at -0.12 and cape at
            // -0.15 give 0.03, inside the 1.5 to 5 cm allowed.
            Assert.InRange(back - cape, 0.015f, 0.05f);
        }
    }
}
