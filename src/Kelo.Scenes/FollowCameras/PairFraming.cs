using System.Numerics;
using Kelo.Engine.Math;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// Where the pair camera is put each time it is chosen: in front of the pair, a little to the inside of the
/// loop, level with its aim point. The pair camera only keeps its distance along the line through where it was,
/// so like a rod pushed by the walkers it slides round behind them as they walk on (in ten seconds or so, sooner
/// in a bend); from in front it first shows their faces. Level with the aim point it stays level: the walkers'
/// feet never leave the ground, so the line never tilts, where a camera started above them would climb over
/// their heads on its way round.
/// </summary>
public static class PairFraming
{
    /// <summary>Degrees round from straight ahead of the pair towards the inside of the loop (its left).</summary>
    public const float AngleFromAhead = 30f;

    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Puts the camera in front of the pair at its distance, looking at the aim point; nothing without both walkers.</summary>
    public static void Frame(CameraFollowCharacter pair)
    {
        if (pair.playerObject1 == null || pair.playerObject2 == null) return;
        var aim = (pair.playerObject1.Position + pair.playerObject2.Position) / 2f + pair.playerMiddle;
        var heading = pair.playerObject1.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f) return;
        heading = Vector3.Normalize(heading);
        var left = -Vector3.Cross(Up, heading);
        float a = AngleFromAhead * Conventions.Deg2Rad;
        var outward = heading * MathF.Cos(a) + left * MathF.Sin(a);
        var t = pair.Transform;
        // Exactly where the camera's own step would leave it, so the frame looks the same whichever runs first.
        t.Position = aim + outward * pair.distanceFromObject;
        t.Forward = -outward;
    }
}
