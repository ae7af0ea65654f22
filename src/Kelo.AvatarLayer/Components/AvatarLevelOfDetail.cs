using Kelo.AvatarLayer.Bodies;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// Switches the avatar's level of detail by how it shows to the main camera, plus <see cref="LevelOffset"/>.
/// With <see cref="ScreenHeights"/> set, by the height in pixels a figure of <see cref="FigureHeight"/> metres
/// would show at the avatar's nearest point (the camera's field of view and the window's height in pixels
/// count, so a whole figure in a wide shot draws coarser than the same distance through a narrow lens), with
/// <see cref="Hysteresis"/> against flicker at a threshold. Otherwise by <see cref="Distances"/> in metres: level
/// 0 (finest) closer than the first, one level coarser past each further one, measured to the nearest point of an
/// upright segment from the root up by <see cref="MeasureHeight"/> (0: the root itself).
/// The avatar component on the same object draws <see cref="DrawnLevel"/>, clamped to the levels its pieces have.
/// </summary>
public sealed class AvatarLevelOfDetail : Behaviour
{
    /// <summary>Distances in metres at which the next coarser level starts, ascending.</summary>
    public float[] Distances = { 4f, 10f, 25f };

    /// <summary>Added to the level the distance gives (crowds use a positive offset).</summary>
    public int LevelOffset;

    /// <summary>Height in metres above the root up to which the distance is measured (0: from the root only).</summary>
    public float MeasureHeight;

    /// <summary>
    /// On-screen heights in pixels, descending, below which the next coarser level starts; null chooses by
    /// <see cref="Distances"/>. The figure's height is taken at its nearest point, so a face close-up counts as
    /// a figure far taller than the window.
    /// </summary>
    public float[]? ScreenHeights;

    /// <summary>The figure's height in metres for <see cref="ScreenHeights"/>; the distance is measured up to it too.</summary>
    public float FigureHeight = 1.75f;

    /// <summary>
    /// Share of a screen-height threshold a figure must pass beyond it to leave the level it draws, so one standing
    /// on a threshold keeps its level. Distances keep exact edges (the crowd's proxies bring a margin of their own).
    /// </summary>
    public float Hysteresis = 0.12f;

    /// <summary>The level of the last update: distance level plus offset, not below 0.</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>
    /// The body level the avatar draws for <see cref="CurrentLevel"/>. By screen height it is that level; by
    /// distance the levels step from the finest to the middle to the coarse one, past the whole-figure level, as
    /// crowds are tuned for: a crowd member a few metres off is one of many, where the scenes' few figures are
    /// measured by the pixels they fill.
    /// </summary>
    public int DrawnLevel => ScreenHeights != null ? CurrentLevel : MeshLevelForDistance(CurrentLevel);

    /// <summary>The body level drawn for a level chosen by distance: the whole-figure level is skipped.</summary>
    public static int MeshLevelForDistance(int level) => level < BodyGenerator.WholeFigureLevel ? level : level + 1;

    /// <summary>The figure's height in pixels at the last update by <see cref="ScreenHeights"/> (0 otherwise or without a camera).</summary>
    public float LastScreenHeight { get; private set; }

    // The level the thresholds gave last, before the offset: the side of each threshold the figure is on.
    int _screenLevel;

    /// <inheritdoc />
    protected override void Update() => Refresh();

    /// <summary>Measures the distance and switches the avatar's level when it changed.</summary>
    public void Refresh()
    {
        var camera = World?.MainCamera;
        int level = 0;
        LastScreenHeight = 0f;
        if (camera != null && ScreenHeights != null)
        {
            float d = DistanceUpTo(camera, FigureHeight);
            LastScreenHeight = ScreenHeightOf(FigureHeight, d, camera, World!.Input.ScreenHeight);
            level = _screenLevel = LevelForScreenHeight(LastScreenHeight, ScreenHeights, _screenLevel, Hysteresis);
        }
        else if (camera != null)
        {
            float d = DistanceUpTo(camera, MeasureHeight);
            while (level < Distances.Length && d >= Distances[level]) level++;
        }
        CurrentLevel = Math.Max(0, level + LevelOffset);
        SceneObject.GetComponent<AvatarComponent>()?.SetLevelOfDetail(DrawnLevel);
    }

    float DistanceUpTo(Camera camera, float height)
    {
        var eye = camera.Transform.Position;
        var root = Transform.Position;
        var nearest = root with { Y = root.Y + Math.Clamp(eye.Y - root.Y, 0f, Math.Max(0f, height)) };
        return (eye - nearest).Length();
    }

    /// <summary>
    /// The height in pixels an upright thing of <paramref name="height"/> metres shows at <paramref name="distance"/>
    /// metres from this camera in a window <paramref name="screenHeight"/> pixels tall.
    /// </summary>
    public static float ScreenHeightOf(float height, float distance, Camera camera, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Orthographic) return camera.OrthographicSize > 0f ? height * screenHeight / (2f * camera.OrthographicSize) : float.MaxValue;
        return ScreenHeightOf(height, distance, camera.FieldOfView, screenHeight);
    }

    /// <summary>The same through a perspective of <paramref name="fieldOfView"/> degrees, vertical.</summary>
    public static float ScreenHeightOf(float height, float distance, float fieldOfView, int screenHeight)
    {
        float halfView = MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * 0.5f * Conventions.Deg2Rad);
        // Nearer than a centimetre is inside the figure: as tall as it can get, not a division by nothing.
        return height * screenHeight / (2f * MathF.Max(distance, 0.01f) * halfView);
    }

    /// <summary>
    /// The level for a figure <paramref name="pixels"/> tall: one coarser below each of the descending
    /// <paramref name="thresholds"/>. From <paramref name="current"/> it only moves past a threshold by
    /// <paramref name="hysteresis"/> of it: coarser once below (1 - h) times it, finer once above (1 + h) times it.
    /// </summary>
    public static int LevelForScreenHeight(float pixels, IReadOnlyList<float> thresholds, int current, float hysteresis)
    {
        ArgumentNullException.ThrowIfNull(thresholds);
        int level = 0;
        for (int i = 0; i < thresholds.Count; i++)
        {
            // Threshold i separates level i (above it) from level i + 1 (below); a figure already on the coarse side needs the margin to come back.
            float edge = thresholds[i] * (current > i ? 1f + hysteresis : 1f - hysteresis);
            if (pixels < edge) level = i + 1;
            else break;
        }
        return level;
    }
}
