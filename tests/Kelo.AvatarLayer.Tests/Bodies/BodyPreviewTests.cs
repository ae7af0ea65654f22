/*
 * Draws bodies, outfits and wardrobe sheets to PNG files with a software rasterizer, and logs how
 * long generation and cache reads take. Both picture tests follow the same path: generate a body,
 * pose its skeleton, skin each piece on the CPU in AddPiece, and hand the result with a tint to a
 * PreviewRasterizer, which can then be rendered from several angles. They assert nothing; the
 * pictures and the log are the result.
 */
using System.Diagnostics;
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Xunit.Abstractions;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// Pictures of the generated bodies for a person to look at, written to a folder under the temp folder (named in the
/// test output). They take a quarter of a minute, so they are skipped: take the Skip off to make them. Bodies are
/// shown as authored, which is how an avatar looks at neutral DNA.
/// </summary>
public class BodyPreviewTests
{
    readonly ITestOutputHelper _out;
    public BodyPreviewTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// AddPiece picks the tint by the piece's ColorName. ClothTint is its fallback, so a piece with
    /// an unlisted colour name is still drawn.
    /// </summary>
    static readonly Vector3 SkinTint = new(0.89f, 0.71f, 0.6f);
    static readonly Vector3 HairTint = new(0.32f, 0.21f, 0.13f);
    static readonly Vector3 EyeTint = new(0.35f, 0.55f, 0.85f);
    static readonly Vector3 ClothTint = new(0.35f, 0.45f, 0.7f);

    // Races rebuild their rest skeleton so that neutral DNA gives the authored pose: previews need no scales.
    public static Dictionary<string, Vector3> NeutralScales(BodyKind kind) => new();

    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    const string ForAPerson = "Pictures for a person to look at; take the Skip off to write them.";

    string PreviewFolder()
    {
        // The folder name is fixed, so a new run overwrites the pictures of the last one.
        var dir = Path.Combine(Path.GetTempPath(), "kelo-body-previews");
        Directory.CreateDirectory(dir);
        _out.WriteLine($"pictures in {dir}");
        return dir;
    }

    [Fact(Skip = ForAPerson)]
    public void RenderPreviews()
    {
        var dir = PreviewFolder();
        // Timings: both human bodies at every level, then a cold read of both from a fresh cache folder.
        var cache = Path.Combine(dir, "cache");
        // Old cache files would turn the first two loads into reads, and the timing would no
        // longer cover generating and writing.
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        var t = Stopwatch.StartNew();
        BodyStore.LoadBody(BodyKind.HumanMale, cache);
        BodyStore.LoadBody(BodyKind.HumanFemale, cache);
        _out.WriteLine($"generate and write both human bodies: {t.ElapsedMilliseconds} ms");
        t.Restart();
        var m1 = BodyStore.LoadBody(BodyKind.HumanMale, cache);
        var m2 = BodyStore.LoadBody(BodyKind.HumanFemale, cache);
        // Printing whether both came from the cache shows if this time really measures reading.
        _out.WriteLine($"read both from cache: {t.ElapsedMilliseconds} ms (from cache: {m1.FromCache && m2.FromCache}); files {string.Join(", ", Directory.GetFiles(cache).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length / 1024} KiB"))}");
        t.Restart();
        // Calls the generator directly, so this time has no cache file in it and the code is
        // already compiled by the loads above.
        BodyGenerator.Generate(BodyKind.HumanMale);
        BodyGenerator.Generate(BodyKind.HumanFemale);
        _out.WriteLine($"generate both again (warm): {t.ElapsedMilliseconds} ms");
        foreach (var kind in Enum.GetValues<BodyKind>())
        {
            var sw = Stopwatch.StartNew();
            var body = BodyGenerator.Generate(kind);
            File.WriteAllLines(Path.Combine(dir, $"{kind}-bones.txt"), body.Skeleton.Bones.Select(b => $"{b.Name} <- {b.Parent}"));
            _out.WriteLine($"{kind}: generated in {sw.ElapsedMilliseconds} ms; skin vertices per level: {string.Join(", ", body.Pieces[0].Levels.Select(m => m.VertexCount))}");
            var scales = NeutralScales(kind);
            // One pose serves all levels and the outfit, since they share this skeleton.
            var pose = LinearBlendSkinning.Pose(body.Skeleton, null, scales);
            foreach (int level in new[] { 0, 1, 2 })
            {
                // A rasterizer keeps what was added to it, so each level needs a new one or the
                // levels would be drawn over each other.
                var r = new PreviewRasterizer();
                AddBody(r, body, level, pose);
                r.Render(Path.Combine(dir, $"{kind}-L{level}-front.png"), 600, 800, 0);
                {
                    // Only the human kinds are framed on HeadAdjust; the others use Head. The box
                    // around that joint is 0.28 wide, 0.32 high and 0.4 deep.
                    var hp0 = pose[body.Skeleton.IndexOf(kind is BodyKind.HumanMale or BodyKind.HumanFemale ? "HeadAdjust" : "Head")].Translation;
                    r.Render(Path.Combine(dir, $"{kind}-L{level}-face.png"), 300, 300, 20, hp0 - new Vector3(0.14f, 0.16f, 0.2f), hp0 + new Vector3(0.14f, 0.16f, 0.2f));
                }
                if (level == 0)
                {
                    // The extra views are taken at the finest level only, reusing the meshes
                    // already added; the number after the size is the angle of view, 0 being the
                    // front.
                    r.Render(Path.Combine(dir, $"{kind}-L0-threequarter.png"), 600, 800, 35);
                    var head = body.Skeleton.IndexOf(kind is BodyKind.HumanMale or BodyKind.HumanFemale ? "HeadAdjust" : "Head");
                    var hp = pose[head].Translation;
                    r.Render(Path.Combine(dir, $"{kind}-face.png"), 500, 500, 20, hp - new Vector3(0.14f, 0.16f, 0.2f), hp + new Vector3(0.14f, 0.16f, 0.2f));
                    r.Render(Path.Combine(dir, $"{kind}-face-front.png"), 500, 500, 0, hp - new Vector3(0.1f, 0.12f, 0.2f), hp + new Vector3(0.1f, 0.1f, 0.2f));
                    // The factor shrinks only the offset from the head joint, not the joint's own
                    // position: for women 0.02 up and 0.08 forward become 0.0187 and 0.0748. The
                    // box below reaches 0.1 down but just 0.01 up, to take in the mouth.
                    var eyes = hp + new Vector3(0, 0.02f, 0.08f) * (kind is BodyKind.HumanFemale or BodyKind.QevFemale ? 0.935f : 1f);
                    r.Render(Path.Combine(dir, $"{kind}-eyes-mouth.png"), 500, 500, 0, eyes - new Vector3(0.055f, 0.1f, 0.05f), eyes + new Vector3(0.055f, 0.01f, 0.05f));
                    r.Render(Path.Combine(dir, $"{kind}-face-profile.png"), 500, 500, 80, hp - new Vector3(0.14f, 0.12f, 0.2f), hp + new Vector3(0.14f, 0.1f, 0.2f));
                }
            }
            // One style for each of five regions. Only HumanFemale gets the first set; QevFemale
            // wears the second like the male kinds.
            var outfit = kind == BodyKind.HumanFemale
                ? new[] { new ClothingStyle(ClothingRegion.Torso, 1, 'b'), new ClothingStyle(ClothingRegion.Legs, 3, 'b'), new ClothingStyle(ClothingRegion.Feet, 3, 'a'), new ClothingStyle(ClothingRegion.Hands, 2, 'a'), new ClothingStyle(ClothingRegion.Head, 1, 'b') }
                : new[] { new ClothingStyle(ClothingRegion.Torso, 3, 'b'), new ClothingStyle(ClothingRegion.Legs, 1, 'a'), new ClothingStyle(ClothingRegion.Feet, 2, 'b'), new ClothingStyle(ClothingRegion.Hands, 2, 'a'), new ClothingStyle(ClothingRegion.Head, 2, 'a') };
            sw.Restart();
            var garments = outfit.Select(st => BodyStore.GenerateClothing(kind, st)).ToArray();
            _out.WriteLine($"{kind}: outfit generated in {sw.ElapsedMilliseconds} ms; vertices {string.Join(", ", garments.Select(g => g.Levels[0].VertexCount))}");
            var ro = new PreviewRasterizer();
            // AddBody also adds the pieces that clothing is meant to cover, so underwear or skin
            // poking through a garment shows in the picture.
            AddBody(ro, body, 0, pose);
            foreach (var g in garments) AddPiece(ro, g, 0, pose);
            ro.Render(Path.Combine(dir, $"{kind}-outfit-front.png"), 600, 800, 0);
            ro.Render(Path.Combine(dir, $"{kind}-outfit-threequarter.png"), 600, 800, 35);
            // Arm turned down 45 degrees and the left knee bent, to see the joints bend.
            var rot = new Dictionary<string, Quaternion>();
            // Skeletons name their limbs in one of two ways, so the bone present decides which
            // name is used.
            string arm = body.Skeleton.Contains("LeftArm") ? "LeftArm" : "Upperarm_L";
            string fore = body.Skeleton.Contains("LeftForeArm") ? "LeftForeArm" : "Lowerarm_L";
            string knee = body.Skeleton.Contains("LeftLeg") ? "LeftLeg" : "Calf_L";
            // The rotation given to Pose includes the rest rotation. With the turn as the right
            // factor it acts first, so its axis is the bone's own and not the world's.
            rot[arm] = body.Skeleton.Bones[body.Skeleton.IndexOf(arm)].LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45 * MathF.PI / 180);
            rot[fore] = body.Skeleton.Bones[body.Skeleton.IndexOf(fore)].LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -70 * MathF.PI / 180);
            rot[knee] = body.Skeleton.Bones[body.Skeleton.IndexOf(knee)].LocalRotation * Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), -60 * MathF.PI / 180);
            var posed = LinearBlendSkinning.Pose(body.Skeleton, rot, scales);
            // The posed body needs new skinning and a new rasterizer, as the others hold vertices
            // from the unturned pose.
            var rp = new PreviewRasterizer();
            AddBody(rp, body, 0, posed);
            rp.Render(Path.Combine(dir, $"{kind}-posed.png"), 600, 800, 30);
        }
    }

    [Fact(Skip = ForAPerson)]
    public void RenderWardrobeSheets()
    {
        var dir = PreviewFolder();
        foreach (var kind in new[] { BodyKind.HumanMale, BodyKind.HumanFemale })
        {
            var body = BodyGenerator.Generate(kind);
            var pose = LinearBlendSkinning.Pose(body.Skeleton, null, NeutralScales(kind));
            var tiles = new List<byte[]>();
            foreach (var region in Enum.GetValues<ClothingRegion>())
                foreach (int type in new[] { 1, 2, 3 })
                    foreach (char v in "ab")
                    {
                        // A new rasterizer per tile keeps earlier garments out of the picture.
                        var r = new PreviewRasterizer();
                        AddBody(r, body, 1, pose);
                        // Body and garment are drawn at the same level, 1, so the tile shows the
                        // pair as they fit together.
                        AddPiece(r, BodyStore.GenerateClothing(kind, new ClothingStyle(region, type, v)), 1, pose);
                        tiles.Add(r.RenderToBuffer(200, 260, 30));
                    }
            // Three types in two variants make six tiles per region, so with 6 columns each region
            // fills one row. The tile size must match the one given to RenderToBuffer above.
            var sheet = PreviewRasterizer.Tile(tiles, 200, 260, 6, out int w, out int h);
            PngWriter.Write(Path.Combine(dir, $"{kind}-wardrobe.png"), w, h, sheet);
        }
    }

    static void AddBody(PreviewRasterizer r, BodyModel body, int level, System.Numerics.Matrix4x4[] pose)
    {
        foreach (var piece in body.Pieces) AddPiece(r, piece, level, pose);
    }

    /// <summary>
    /// The pose must come from the skeleton the piece was made for, because the mesh's bone indices
    /// point into that array.
    /// </summary>
    static void AddPiece(PreviewRasterizer r, BodyPiece piece, int level, System.Numerics.Matrix4x4[] pose)
    {
        {
            var mesh = piece.Levels[level];
            // Skinning replaces only positions and normals; colours and indices are passed on from
            // the mesh, so vertex order must stay the same.
            var (p, n) = LinearBlendSkinning.Skin(mesh, pose);
            var tint = piece.ColorName switch { "Skin" => SkinTint, "Hair" => HairTint, "Eyes" => EyeTint, "ClothingTorso" => new Vector3(0.7f, 0.25f, 0.2f), "ClothingLegs" => new Vector3(0.25f, 0.3f, 0.45f), "ClothingFeet" => new Vector3(0.35f, 0.22f, 0.12f), "ClothingHead" => new Vector3(0.75f, 0.7f, 0.4f), _ => ClothTint };
            r.Add(p, n, mesh.Colors, mesh.Indices, tint);
        }
    }
}
