using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Rendering;
using SharpGLTF.Schema2;
using Mesh = Kelo.Engine.Rendering.Mesh;

namespace Kelo.Export.Tests;

/// <summary>Avatar codes of the content's races, and an avatar built from one, exported and read back.</summary>
static class Exports
{
    public const string WomanWardrobe = "W:HelmPack1Type1a_Recipe,TorsoPack1Type2b_Recipe,LegsPack1Type3a_Recipe,GlovesPack1Type1b_Recipe,BootsPack1Type2a_Recipe,Ponytail_Recipe,Cape_Recipe,";
    public const string ManWardrobe = "W:HelmMalePack1Type3b_Recipe,TorsoMalePack1Type1a_Recipe,LegsMalePack1Type2b_Recipe,GlovesMalePack1Type3a_Recipe,BootsMalePack1Type1b_Recipe,PonytailMale_Recipe,CapeMale_Recipe,";
    public const string Woman = "AA*|R:HumanFemaleDCS|" + WomanWardrobe + "|";
    public const string Man = "AA*|R:HumanMaleDCS|" + ManWardrobe + "|D:height=2710;armLength=0;belly=2710;|";
    public const string QevFemale = "AA*|R:qev Female|D:breastSize=2710;|";

    /// <summary>What the avatar looked like at its first build, and the file made from it then.</summary>
    public sealed record Built(AvatarSnapshot Snapshot, ModelRoot Model, byte[] Bytes, IReadOnlyList<(string Name, Vector3[] Skinned, Mesh Mesh, Kelo.Engine.Math.ColorF Color)> Pieces);

    public static Built Build(string code, ExportFormat format, ExportOptions? options = null, Action<AvatarComponent>? before = null) =>
        HeadlessExport.AtFirstBuild(code, options ?? ExportOptions.Default, avatar =>
        {
            before?.Invoke(avatar);
            var snapshot = AvatarExport.Capture(avatar, options);
            var bytes = AvatarExport.ToBytes(snapshot, format, options);
            var pieces = new List<(string, Vector3[], Mesh, Kelo.Engine.Math.ColorF)>();
            var toAvatar = avatar.Transform.WorldToLocalMatrix;
            for (int i = 0; i < avatar.RendererCount; i++)
            {
                var r = avatar.RendererAt(i);
                if (SkinWhole(avatar, i) is not { } skinned) continue;
                pieces.Add((r.SceneObject.Name, skinned.Select(p => Vector3.Transform(p, toAvatar)).ToArray(), avatar.WholeMeshAt(i)!, r.Material!.Color));
            }
            return new Built(snapshot, ModelRoot.ParseGLB(bytes), bytes, pieces);
        });

    /// <summary>
    /// Renderer <paramref name="index"/>'s piece skinned whole, as the file holds it (the skin drawn leaves out what
    /// the clothes hide), in world space; null when it cannot be skinned.
    /// </summary>
    public static Vector3[]? SkinWhole(AvatarComponent avatar, int index)
    {
        var r = avatar.RendererAt(index);
        var drawn = r.Mesh;
        r.Mesh = avatar.WholeMeshAt(index);
        try { return Skinning.Skin(r) ? r.SkinnedPositions!.ToArray() : null; }
        finally { r.Mesh = drawn; }
    }

    /// <summary>A temporary folder, removed with its contents on dispose.</summary>
    public sealed class TempFolder : IDisposable
    {
        public TempFolder() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelo-export-" + Guid.NewGuid().ToString("N")));
        public string Path { get; }
        public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
    }
}
