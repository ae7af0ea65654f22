using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// Switches the avatar's level of detail by its distance to the main camera: level 0 (finest) closer than the
/// first of <see cref="Distances"/>, one level coarser past each further distance, plus <see cref="LevelOffset"/>.
/// The distance is measured to the nearest point of an upright segment from the avatar's root up by
/// <see cref="MeasureHeight"/> (0: the root itself), so a close-up of the face counts as close.
/// The avatar component on the same object draws <see cref="CurrentLevel"/>, clamped to the levels its pieces have.
/// </summary>
public sealed class AvatarLevelOfDetail : Behaviour
{
    /// <summary>Distances in metres at which the next coarser level starts, ascending.</summary>
    public float[] Distances = { 4f, 10f, 25f };

    /// <summary>Added to the level the distance gives (crowds use a positive offset).</summary>
    public int LevelOffset;

    /// <summary>Height in metres above the root up to which the distance is measured (0: from the root only).</summary>
    public float MeasureHeight;

    /// <summary>The level of the last update: distance level plus offset, not below 0.</summary>
    public int CurrentLevel { get; private set; }

    /// <inheritdoc />
    protected override void Update() => Refresh();

    /// <summary>Measures the distance and switches the avatar's level when it changed.</summary>
    public void Refresh()
    {
        var camera = World?.MainCamera;
        int level = 0;
        if (camera != null)
        {
            var eye = camera.Transform.Position;
            var root = Transform.Position;
            var nearest = root with { Y = root.Y + Math.Clamp(eye.Y - root.Y, 0f, MeasureHeight) };
            float d = (eye - nearest).Length();
            while (level < Distances.Length && d >= Distances[level]) level++;
        }
        CurrentLevel = Math.Max(0, level + LevelOffset);
        SceneObject.GetComponent<AvatarComponent>()?.SetLevelOfDetail(CurrentLevel);
    }
}
