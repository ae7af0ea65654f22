using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Kelo.Export.Tests;

/// <summary>Every creator recipe exports: each style worn in all five slots by the man and the woman.</summary>
public class WardrobeExportTests
{
    public static TheoryData<bool, int, char> Styles()
    {
        var data = new TheoryData<bool, int, char>();
        foreach (bool male in new[] { false, true })
            for (int type = 1; type <= 3; type++)
                foreach (char variant in "ab") data.Add(male, type, variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_style_in_every_slot_exports_as_a_valid_vrm(bool male, int type, char variant)
    {
        string sex = male ? "Male" : "";
        var recipes = new[] { "Helm", "Torso", "Legs", "Gloves", "Boots" }.Select(kind => $"{kind}{sex}Pack1Type{type}{variant}_Recipe");
        var code = $"AA*|R:Human{(male ? "Male" : "Female")}DCS|W:{string.Join(",", recipes)},|";
        var built = Exports.Build(code, ExportFormat.Vrm, new ExportOptions { LevelOfDetail = 2 });
        // Body, hair, eyes and the five garments, each its own skinned mesh.
        Assert.Equal(8, built.Pieces.Count);
        Assert.Equal(built.Pieces.Select(p => p.Name).Order(), built.Model.LogicalMeshes.Select(m => m.Name).Order());
        // SharpGLTF's own strict reader checks the structure again.
        ModelRoot.ParseGLB(built.Bytes, new ReadSettings { Validation = ValidationMode.Strict });
    }
}
