using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Kelo.Export;

/// <summary>
/// The VRM 1.0 of a snapshot: the GLB of the avatar re-posed in the T-pose (its meshes and bind poses baked in
/// that pose), with <c>VRMC_vrm</c> (meta, humanoid) and <c>VRMC_springBone</c> (a spring per soft part, body
/// colliders on head, chest, upper arms and upper legs that hair and cape collide with).
/// </summary>
static class VrmModel
{
    /// <summary>The VRM public licence the meta points to.</summary>
    public const string LicenseUrl = "https://vrm.dev/licenses/1.0/";

    public static ModelRoot Build(AvatarSnapshot snapshot, ExportOptions options)
    {
        VrmExtensionTypes.EnsureRegistered();
        var humanoid = VrmHumanoid.Map(snapshot);
        var posed = snapshot.WithBones(TPose.Apply(snapshot));
        var built = GlbModel.Build(posed, withSpringTips: true);
        var model = built.Model;

        var bones = new JsonObject();
        foreach (var (name, index) in humanoid.OrderBy(p => p.Value))
            bones[name] = new JsonObject { ["node"] = built.BoneNodes[index].LogicalIndex };
        var author = string.IsNullOrWhiteSpace(options.Author) ? "Kelo" : options.Author.Trim();
        var vrm = new VrmExtension
        {
            Content = new JsonObject
            {
                ["specVersion"] = "1.0",
                // Conservative terms: the person who made the avatar decides who else may use it and how.
                ["meta"] = new JsonObject
                {
                    ["name"] = snapshot.Name,
                    ["authors"] = new JsonArray(author),
                    ["licenseUrl"] = LicenseUrl,
                    ["avatarPermission"] = "onlyAuthor",
                    ["allowExcessivelyViolentUsage"] = false,
                    ["allowExcessivelySexualUsage"] = false,
                    ["commercialUsage"] = "personalNonProfit",
                    ["allowPoliticalOrReligiousUsage"] = false,
                    ["allowAntisocialOrHateUsage"] = false,
                    ["creditNotation"] = "required",
                    ["allowRedistribution"] = false,
                    ["modification"] = "prohibited",
                },
                ["humanoid"] = new JsonObject { ["humanBones"] = bones },
            },
        };
        model.SetExtension(vrm);
        if (VrmSprings.Build(posed, built, humanoid) is { } springs) model.SetExtension(springs);
        return model;
    }
}
