using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Bodies;

/// <summary>
/// The "bodies" scene: the generated man and woman side by side, each plain and in one full outfit, on a floor
/// under the first sky, with a panel that turns them between a front and a three-quarter view. It is the place to
/// judge the bodies and clothes at a glance, at the height the converters give them.
/// <para>
/// For pictures without a mouse, KELO_BODIES_VIEW picks the start: "front" (the default), "three-quarter", or
/// "faces" for the camera close on the heads.
/// </para>
/// </summary>
public static class BodiesScene
{
    /// <summary>One avatar of the line-up: its label, race and the recipes it wears (none for a plain body).</summary>
    public sealed record Entry(string Label, string Race, IReadOnlyList<string> Recipes);

    /// <summary>The man's outfit: one recipe for each of the five wardrobe slots.</summary>
    public static readonly IReadOnlyList<string> ManOutfit = new[]
    {
        "HelmMalePack1Type1a_Recipe", "TorsoMalePack1Type2a_Recipe", "LegsMalePack1Type2a_Recipe",
        "GlovesMalePack1Type1a_Recipe", "BootsMalePack1Type2a_Recipe",
    };

    /// <summary>The woman's outfit: one recipe for each of the five wardrobe slots.</summary>
    public static readonly IReadOnlyList<string> WomanOutfit = new[]
    {
        "HelmPack1Type1a_Recipe", "TorsoPack1Type2a_Recipe", "LegsPack1Type2a_Recipe",
        "GlovesPack1Type1a_Recipe", "BootsPack1Type2a_Recipe",
    };

    /// <summary>The four avatars from left to right as the camera sees them.</summary>
    public static readonly IReadOnlyList<Entry> LineUp = new[]
    {
        new Entry("Man", "HumanMaleDCS", Array.Empty<string>()),
        new Entry("Man, full outfit", "HumanMaleDCS", ManOutfit),
        new Entry("Woman", "HumanFemaleDCS", Array.Empty<string>()),
        new Entry("Woman, full outfit", "HumanFemaleDCS", WomanOutfit),
    };

    /// <summary>Metres between neighbouring avatars.</summary>
    public const float Spacing = 1.05f;

    /// <summary>
    /// The level of detail the avatars draw: the one meant for whole figures a few metres away. Under software GL
    /// the four draw at about 25 frames a second at this level and 8 at the finest.
    /// </summary>
    public const int LevelOfDetail = 1;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 1, SceneStage.SkinAmbient);
        SceneStage.Floor(world);

        // The sun comes from over the camera's left shoulder: faces are lit, and the far side of each body
        // falls into shade, which shows its shape.
        SceneStage.Sun(world, 35, 220, 0.85f);

        // The avatars face +Z; the camera looks back at them from +Z, far enough to hold all four head to toe.
        var view = Environment.GetEnvironmentVariable("KELO_BODIES_VIEW")?.ToLowerInvariant();
        bool faces = view == "faces";
        SceneStage.MainCamera(world,
            faces ? new Vector3(0, 1.62f, 2.2f) : new Vector3(0, 1.0f, 4.6f),
            faces ? new Vector3(0, 1.5f, 0) : new Vector3(0, 0.88f, 0),
            faces ? 30f : 40f);

        var avatars = new AvatarComponent[LineUp.Count];
        // The close-up shows the finest level, where lips and fingers keep their shape.
        for (int i = 0; i < avatars.Length; i++) avatars[i] = MakeAvatar(world, LineUp[i], i, faces ? 0 : LevelOfDetail);
        var turner = BodiesPanel.Build(world, avatars);
        if (view == "three-quarter") turner.Turn(BodiesPanel.ThreeQuarterYaw);
    }

    /// <summary>The x of an avatar's place in the line (camera left to right is world +X to -X, since the camera looks along -Z).</summary>
    public static float PlaceX(int index) => ((LineUp.Count - 1) * 0.5f - index) * Spacing;

    static AvatarComponent MakeAvatar(World world, Entry entry, int index, int levelOfDetail)
    {
        var o = world.CreateObject(entry.Label);
        o.Transform.Position = new Vector3(PlaceX(index), 0, 0);
        var avatar = o.AddComponent<AvatarComponent>();
        // Setting the race now (rather than a preset) lets the wardrobe be filled before the first build, so the
        // avatar is built once, dressed.
        avatar.ChangeRace(entry.Race);
        foreach (var recipe in entry.Recipes) avatar.SetSlot(recipe);
        avatar.SetLevelOfDetail(levelOfDetail);
        o.AddComponent<ArmsDownPose>().Attach(avatar);
        return avatar;
    }
}
