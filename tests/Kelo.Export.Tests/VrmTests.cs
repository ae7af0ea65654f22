/*
 * Checks what a VRM export adds to the plain model: the T-pose with its humanoid bone map, the
 * meta block, and the spring bones with their colliders. Each test builds an avatar through
 * Exports.Build, picks an extension's JSON with Extension, and follows its node indices back to
 * bone names in the model. Pose checks compare the file with the snapshot, which keeps the pose as
 * built.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kelo.Motion;
using SharpGLTF.Schema2;

namespace Kelo.Export.Tests;

public class VrmTests
{
    /// <summary>
    /// A VrmExtension answers only to its own name, and any other JsonNodeExtension counts as the
    /// spring bones. Single throws when the wanted one is missing or there are two, so a further
    /// extension of this kind needs a change here.
    /// </summary>
    static JsonObject Extension(ModelRoot model, string name)
    {
        var ext = model.Extensions.OfType<JsonNodeExtension>().Single(e => e is VrmExtension ? name == VrmExtension.Name : name == SpringBoneExtension.Name);
        return ext.Content;
    }

    static Vector3 At(ModelRoot model, string node) => model.LogicalNodes.Single(n => n.Name == node).WorldMatrix.Translation;

    [Theory]
    [InlineData(Exports.Woman, "LeftArm", "LeftForeArm", "LeftHand")]
    [InlineData(Exports.Man, "RightArm", "RightForeArm", "RightHand")]
    [InlineData(Exports.QevFemale, "Upperarm_L", "Lowerarm_L", "hand_L")]
    public void A_vrm_stands_in_the_t_pose_with_the_humanoid_mapped(string code, string upper, string lower, string hand)
    {
        var built = Exports.Build(code, ExportFormat.Vrm);
        var model = built.Model;
        var vrm = Extension(model, VrmExtension.Name);
        Assert.Equal("1.0", (string)vrm["specVersion"]!);
        var bones = vrm["humanoid"]!["humanBones"]!.AsObject();
        // The bone's name is passed as the message, so a failure says which required bone is
        // missing.
        Assert.All(VrmHumanoid.Required, b => Assert.True(bones.ContainsKey(b), b));
        // Turns the map from humanoid bone to node index into one from humanoid bone to node name.
        var names = bones.ToDictionary(b => b.Key, b => model.LogicalNodes[(int)b.Value!["node"]!].Name);
        Assert.Equal(built.Snapshot.Humanoid["Hips"], names["hips"]);

        // The arm runs straight out and level; its side is +X for the left arm, -X for the right.
        Vector3 a = At(model, upper), b = At(model, lower), c = At(model, hand);
        // Races name their bones differently: "LeftArm" and "Upperarm_L" both give +1, "RightArm"
        // gives -1.
        float side = upper.Contains("Left") || upper.EndsWith("_L") ? 1f : -1f;
        // A dot product above 0.9999 allows a tilt of about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(b - a), new Vector3(side, 0, 0)) > 0.9999f, $"{upper} to {lower}: {b - a}");
        Assert.True(Vector3.Dot(Vector3.Normalize(c - b), new Vector3(side, 0, 0)) > 0.9999f, $"{lower} to {hand}: {c - b}");

        // Everything off the arms stays exactly as built.
        var world = built.Snapshot.WorldMatrices();
        // The snapshot is in Kelo's axes, so its positions are converted before they are compared
        // with the file.
        foreach (var bone in new[] { names["head"], names["leftFoot"], names["spine"] })
            Assert.True(Vector3.Distance(GltfSpace.Point(world[built.Snapshot.IndexOf(bone)].Translation), At(model, bone)) < 1e-5f, bone);
    }

    [Fact]
    public void The_meta_names_the_avatar_and_its_author_with_conservative_terms()
    {
        var byDefault = Extension(Exports.Build(Exports.QevFemale, ExportFormat.Vrm, new ExportOptions { Name = "Ada" }).Model, VrmExtension.Name)["meta"]!;
        Assert.Equal("Ada", (string)byDefault["name"]!);
        Assert.Equal("Kelo", (string)byDefault["authors"]![0]!);
        Assert.Equal("https://vrm.dev/licenses/1.0/", (string)byDefault["licenseUrl"]!);
        Assert.Equal("onlyAuthor", (string)byDefault["avatarPermission"]!);
        Assert.False((bool)byDefault["allowRedistribution"]!);
        // Blanks around the author's name are trimmed.
        var named = Extension(Exports.Build(Exports.QevFemale, ExportFormat.Vrm, new ExportOptions { Author = "  Grace " }).Model, VrmExtension.Name)["meta"]!;
        Assert.Equal("Grace", (string)named["authors"]![0]!);
    }

    [Fact]
    public void Soft_parts_become_springs_that_follow_their_settings_and_chains_meet_the_body()
    {
        var firm = new JiggleSettings(0.6f, 0.9f, 0.4f, 2f, true, 0.2f, 0.15f);
        // The callback runs before the snapshot is captured; settings installed afterwards would
        // not reach the file.
        var built = Exports.Build(Exports.Woman, ExportFormat.Vrm, before: avatar =>
        {
            // Only this region gets the firm settings. The gluteus keeps its own and serves as the
            // measure below.
            JiggleRegions.Install<Kelo_JiggleBreasts>(avatar.AvatarData, firm);
        });
        var springs = Extension(built.Model, SpringBoneExtension.Name);
        var list = springs["springs"]!.AsArray().Select(s => s!.AsObject()).ToList();
        string JointName(JsonNode j) => built.Model.LogicalNodes[(int)j["node"]!].Name;

        // A soft part's spring is named after its region and then its bone, so each is found by
        // its full name.
        var breast = list.Single(s => (string)s["name"]! == "Breasts LeftOuterBreast");
        var breastJoint = breast["joints"]![0]!;
        Assert.Equal("LeftOuterBreast", JointName(breastJoint));
        var normal = list.Single(s => (string)s["name"]! == "Gluteus LeftGluteus")["joints"]![0]!;
        // The firmer region is four times as stiff per mass, loses more motion and pulls harder.
        Assert.Equal(4f * (float)normal["stiffness"]!, (float)breastJoint["stiffness"]!, 3);
        // The drag is the 0.4 given as the third value of the firm settings.
        Assert.Equal(0.4f, (float)breastJoint["dragForce"]!, 4);
        Assert.True((float)breastJoint["gravityPower"]! > (float)normal["gravityPower"]!);
        Assert.Contains(list, s => (string)s["name"]! == "Belly LowerBackBelly");

        foreach (var chain in new[] { "Ponytail", "Cape" })
        {
            var spring = list.Single(s => (string)s["name"]! == chain);
            Assert.Equal(5, spring["joints"]!.AsArray().Count);
            // Group indices point into the extension's own list; both chains name the first group.
            Assert.Equal(0, (int)spring["colliderGroups"]![0]!);
        }
        var colliderBones = springs["colliders"]!.AsArray().Select(c => built.Model.LogicalNodes[(int)c!["node"]!].Name).ToList();
        // The order is compared too, so writing the colliders in another sequence fails here even
        // with the same bones.
        Assert.Equal(new[] { "Head", "Spine1", "LeftArm", "LeftUpLeg", "RightArm", "RightUpLeg" }, colliderBones);
    }
}
