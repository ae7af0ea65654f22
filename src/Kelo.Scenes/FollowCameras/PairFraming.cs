using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// Frames the pair camera, which only keeps its distance along the line through where it was: like a rod pushed
/// by the walkers it slides round behind them as they walk on (in ten seconds or so, sooner in a bend). Each time
/// the pair camera is chosen, and whenever it has slid round past <see cref="cutBeyond"/>, where the rows behind
/// the pair would come between, this puts it back in front of them: a little to the inside of the loop, level with
/// the aim point. Level it stays level, since the walkers' feet never leave the ground and the line never tilts;
/// a camera started above them would climb over their heads on its way round. Sits on the pair camera's object,
/// after the pair camera's own step, and moves nothing while that camera is switched off.
/// </summary>
public sealed class PairFraming : Behaviour
{
    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The pair camera framed.</summary>
    public CameraFollowCharacter? pair;
    /// <summary>Degrees round from straight ahead of the pair towards the inside of the loop (its left) where the camera is put.</summary>
    public float angleFromAhead = 30f;
    /// <summary>Degrees round from straight ahead past which the camera is put in front again.</summary>
    public float cutBeyond = 120f;

    /// <summary>How far round from straight ahead of the pair the camera is, degrees on the ground (0 in front, 180 behind); 0 without a pair.</summary>
    public float AngleFromAhead()
    {
        if (pair?.playerObject1 == null || pair.playerObject2 == null || !Heading(pair, out var heading)) return 0f;
        var toCamera = pair.Transform.Position - (pair.playerObject1.Position + pair.playerObject2.Position) / 2f;
        toCamera.Y = 0f;
        float length = toCamera.Length();
        if (length < 1e-5f) return 0f;
        return MathF.Acos(System.Math.Clamp(Vector3.Dot(toCamera / length, heading), -1f, 1f)) * Conventions.Rad2Deg;
    }

    /// <summary>Puts the camera in front of the pair now.</summary>
    public void Frame()
    {
        if (pair != null) Frame(pair, angleFromAhead);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (pair != null && pair.IsActiveAndEnabled && AngleFromAhead() > cutBeyond) Frame();
    }

    /// <summary>
    /// Puts a pair camera <paramref name="degreesFromAhead"/> round from straight ahead of its pair towards their
    /// left, at its distance and level with its aim point, looking at it; nothing without both walkers.
    /// </summary>
    public static void Frame(CameraFollowCharacter pair, float degreesFromAhead)
    {
        if (pair.playerObject1 == null || pair.playerObject2 == null || !Heading(pair, out var heading)) return;
        var aim = (pair.playerObject1.Position + pair.playerObject2.Position) / 2f + pair.playerMiddle;
        var left = -Vector3.Cross(Up, heading);
        float a = degreesFromAhead * Conventions.Deg2Rad;
        var outward = heading * MathF.Cos(a) + left * MathF.Sin(a);
        var t = pair.Transform;
        // Exactly where the camera's own step would leave it, so the frame looks the same whichever runs first.
        t.Position = aim + outward * pair.distanceFromObject;
        t.Forward = -outward;
    }

    // The way the pair walks: the first walker's facing, on the ground.
    static bool Heading(CameraFollowCharacter pair, out Vector3 heading)
    {
        heading = pair.playerObject1!.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f) return false;
        heading = Vector3.Normalize(heading);
        return true;
    }
}
