using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

public sealed partial class MouseOrbitImproved
{
    // The humanoid name's skeleton bone is worked out through the race's map (a look-up by text) only when the
    // race, the chosen bone or its name change; each frame then only asks the skeleton for the bone by hash, so a
    // rebuilt skeleton is picked up on the next frame.
    RaceData? _mappedRace;
    int _mappedIndex = -1;
    string? _mappedName;
    int _mappedHash;
    bool _mappedHasBone;

    /// <summary>
    /// The point the orbit turns around: the <see cref="TargetBone"/> bone of the avatar on
    /// <paramref name="dstTarget"/> (or on <see cref="target"/> when none is given), else that object's own
    /// position, plus <see cref="Offset"/>. Stores the avatar data it found in <see cref="keloData"/>. Returns
    /// false when there is no object to orbit.
    /// </summary>
    public bool GetTarget(Transform? dstTarget, out Vector3 point)
    {
        var t = dstTarget ?? target;
        if (t == null)
        {
            point = default;
            return false;
        }
        keloData = t.SceneObject.GetComponent<AvatarData>();
        if (keloData is { skeleton: { } skeleton } data && data.recipe.raceData is { TargetKind: RaceTargetKind.Humanoid } race
            && MappedBoneHash(race, out int hash) && skeleton.GetBoneTransform(hash) is { } bone && !bone.SceneObject.IsDestroyed)
            t = bone;
        point = t.Position + Offset;
        return true;
    }

    /// <summary>
    /// Computes the orbit pose around the current target, or around <paramref name="dstTarget"/> when given, after
    /// this frame's orbit and zoom input, and returns it. Without <paramref name="dstTarget"/> it also moves the
    /// camera there. A target point at height 0 or below returns the empty record and changes nothing.
    /// </summary>
    public TempTransform UpdatePos(Transform? dstTarget = null)
    {
        var result = default(TempTransform);
        if (!GetTarget(dstTarget, out var point) || point.Y <= 0f) return result;
        var world = World!;
        var input = world.Input;

        ApplyOrbitInput(world, input);
        if (AlwaysOn || world.EventSystem.CurrentSelected == null) ApplyZoom(input);
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        var rotation = Conventions.FromEuler(y, x, 0f);
        float d = distance;
        if (Clip) d = ClippedDistance(world, point, rotation, d);
        result.position = point + Conventions.Rotate(rotation, new Vector3(0f, 0f, -d));
        result.rotation = rotation;
        if (dstTarget == null)
        {
            var t = Transform;
            t.Rotation = rotation;
            t.Position = result.position;
        }
        return result;
    }

    void ApplyOrbitInput(World world, InputState input)
    {
        int touches = input.TouchCount;
        if (touches == 0 && input.GetMouseButton((int)mouseButtonToUse))
        {
            x += input.GetAxis("Mouse X") * xSpeed * 0.04f;
            y += input.GetAxis("Mouse Y") * ySpeed * -0.02f;
        }
        else if (touches == 1 && singleTouchOrbiting)
        {
            var touch = input.GetTouch(0);
            if (!AlwaysOn && world.EventSystem.IsPointerOverWidget(touch.FingerId)) return;
            // Touch movement is in screen pixels with y downwards; the pitch takes it upwards, as "Mouse Y" is,
            // so a finger drags the view the same way the mouse does.
            x += touch.DeltaPosition.X * (xSpeed / 5f) * 0.04f;
            y += -touch.DeltaPosition.Y * (ySpeed / 5f) * -0.02f;
        }
    }

    void ApplyZoom(InputState input)
    {
        if (input.TouchCount == 2 && pinchToZoom)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            // Fingers moving apart zoom in.
            distance += (before - now) * ZoomSensitivity / 10f * (scrollrate / 10f);
        }
        else
        {
            distance -= input.GetAxis("Mouse ScrollWheel") * scrollrate;
        }
        if (distance < distanceMin) distance = distanceMin;
        else if (distance > distanceMax) distance = distanceMax;
    }

    /// <summary>
    /// The distance the camera may have this frame: the zoom distance, or less when something lies on the line
    /// from the target point to where the camera would go, so the camera stays in front of it with
    /// <see cref="ClipPadding"/> to spare. The zoom distance itself is kept, so the camera moves back out once
    /// the way is clear again.
    /// </summary>
    float ClippedDistance(World world, Vector3 point, Quaternion rotation, float d)
    {
        if (d <= 0f) return d;
        var wanted = point + Conventions.Rotate(rotation, new Vector3(0f, 0f, -d));
        if (!OrbitLineCast.Cast(world, point, wanted, Transform, out float hit) || hit >= d) return d;
        return MathF.Max(0f, hit - ClipPadding);
    }

    bool MappedBoneHash(RaceData race, out int hash)
    {
        int index = (int)TargetBone;
        var names = targetStrings;
        string? name = names != null && (uint)index < (uint)names.Length ? names[index] : null;
        if (!ReferenceEquals(race, _mappedRace) || index != _mappedIndex || !ReferenceEquals(name, _mappedName))
        {
            _mappedRace = race;
            _mappedIndex = index;
            _mappedName = name;
            string bone = name == null ? "" : race.MapHumanoidBone(name);
            _mappedHasBone = bone.Length > 0;
            _mappedHash = _mappedHasBone ? BoneHash.Of(bone) : 0;
        }
        hash = _mappedHash;
        return _mappedHasBone;
    }
}
