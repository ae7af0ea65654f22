using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// A camera that keeps two characters framed: placed on the camera, each frame it looks at the midpoint of
/// <see cref="playerObject1"/> and <see cref="playerObject2"/> plus <see cref="playerMiddle"/> and stands
/// <see cref="distanceFromObject"/> away from it on the line through where it was, so it keeps its direction of
/// view and trails the pair as they walk.
/// </summary>
public sealed class CameraFollowCharacter : Behaviour
{
    /// <summary>The first character.</summary>
    public Transform? playerObject1;
    /// <summary>The second character.</summary>
    public Transform? playerObject2;
    /// <summary>Distance from the camera to the aim point.</summary>
    public float distanceFromObject = 6f;
    /// <summary>Added to the two characters' midpoint to give the aim point.</summary>
    public Vector3 playerMiddle = new(0f, 1f, 0f);
    /// <summary>Carried for scenes that set it; the camera does not read it.</summary>
    public float flyAroudSpeed;

    /// <inheritdoc />
    protected override void Update()
    {
        // Both characters are scene references; while either is missing the camera stays as it is.
        if (playerObject1 == null || playerObject2 == null) return;
        var aim = (playerObject1.Position + playerObject2.Position) / 2f + playerMiddle;
        var t = Transform;
        var toAim = aim - t.Position;
        float length = toAim.Length();
        var direction = length > 0.00001f ? toAim / length : Vector3.Zero;
        // A zero direction leaves the rotation as it is (the transform cannot face nowhere) and puts the camera on
        // the aim point itself.
        if (direction != Vector3.Zero) t.Forward = direction;
        t.Position = aim - direction * distanceFromObject;
    }
}
