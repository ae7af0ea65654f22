using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The creator's "View" and "Detail" drop-downs. A fixed view (front, side, face, three-quarter) puts the camera
/// there and stops the orbit camera so it stays; "Orbit" gives the camera back to the orbit. "Detail" fixes the
/// avatar's level of detail (0 finest) or leaves it to the camera distance.
/// </summary>
public static class CreatorViewChooser
{
    /// <summary>The fixed camera placements: the whole figure, the figure from its left side, the face, the face from three-quarters.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Eye, Vector3 Target)> Views =
    [
        ("Front", new(0.45f, 1.0f, 3.6f), new(0.45f, 0.92f, 0f)),
        ("Side", new(-3.6f, 1.0f, 0.45f), new(0f, 0.92f, 0.45f)),
        ("Face", new(0.1f, 1.62f, 0.75f), new(0.1f, 1.6f, 0f)),
        ("Three-quarter", new(-0.42f, 1.64f, 0.62f), new(0.06f, 1.6f, 0.05f)),
    ];

    /// <summary>The entry that hands the camera to the orbit.</summary>
    public const string OrbitEntry = "Orbit";

    /// <summary>The entry that leaves the level of detail to the camera distance.</summary>
    public const string AutoDetailEntry = "Auto";

    /// <summary>Levels of detail offered besides <see cref="AutoDetailEntry"/>.</summary>
    public const int Levels = 4;

    /// <summary>Adds the row of both drop-downs to <paramref name="panel"/>.</summary>
    public static void Add(World world, SceneObject panel, Camera camera, AvatarComponent avatar)
    {
        var row = PanelRows.Row(world, panel, 30);
        PanelRows.Label(world, row, "View", 40);
        var view = PanelRows.Dropdown(world, row, [OrbitEntry, .. Views.Select(v => v.Name)]);
        PanelRows.Label(world, row, "Detail", 50);
        var detail = PanelRows.Dropdown(world, row, [AutoDetailEntry, .. Enumerable.Range(0, Levels).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        Tooltips.Set(view, "Orbit freely, or look from a fixed view");
        Tooltips.Set(detail, "How fine the body is drawn: by camera distance, or one level");

        view.ValueChanged.AddListener(i =>
        {
            if (camera.SceneObject.GetComponent<MouseOrbitImproved>() is { } orbit) orbit.Enabled = i == 0;
            if (i == 0) return;
            var (_, eye, target) = Views[i - 1];
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
        });
        detail.ValueChanged.AddListener(i =>
        {
            var automatic = avatar.GetComponent<AvatarLevelOfDetail>();
            if (automatic != null) automatic.Enabled = i == 0;
            if (i > 0) avatar.SetLevelOfDetail(i - 1);
        });
    }
}
