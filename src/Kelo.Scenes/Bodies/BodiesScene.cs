using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Bodies;

/// <summary>
/// The "bodies" scene: the generated man and woman side by side, each plain and in one full outfit, on a floor
/// under the first sky, with a panel that turns them between a front and a three-quarter view. It is the place to
/// judge the bodies and clothes at a glance, at the height the converters give them.
/// Its "Close on the faces" switch brings the camera close on the heads, at the finest level of detail.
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
    /// The level of detail the avatars draw: the one meant for whole figures a few metres away (they are about
    /// 390 pixels tall). Four figures at the middle level cost some 150k triangles, a frame of 20 ms or more under
    /// software GL; at this one about 110k.
    /// </summary>
    public const int LevelOfDetail = BodyGenerator.WholeFigureLevel;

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
        var camera = SceneStage.MainCamera(world, WholeView.Eye, WholeView.Target, WholeView.FieldOfView);

        var avatars = new AvatarComponent[LineUp.Count];
        for (int i = 0; i < avatars.Length; i++) avatars[i] = MakeAvatar(world, LineUp[i], i, LevelOfDetail);
        BodiesPanel.Build(world, avatars, camera);
    }

    /// <summary>The camera on all four, head to toe.</summary>
    public static readonly (Vector3 Eye, Vector3 Target, float FieldOfView) WholeView = (new(0, 1.0f, 4.6f), new(0, 0.88f, 0), 40f);

    /// <summary>The camera close on the heads.</summary>
    public static readonly (Vector3 Eye, Vector3 Target, float FieldOfView) FacesView = (new(0, 1.62f, 2.2f), new(0, 1.5f, 0), 30f);

    /// <summary>
    /// Puts the camera on the faces or on the whole line-up; the close-up shows the finest level, where lips and
    /// fingers keep their shape.
    /// </summary>
    public static void ShowFaces(Camera camera, IReadOnlyList<AvatarComponent> avatars, bool faces)
    {
        var (eye, target, fov) = faces ? FacesView : WholeView;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        camera.FieldOfView = fov;
        foreach (var a in avatars) a.SetLevelOfDetail(faces ? 0 : LevelOfDetail);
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
