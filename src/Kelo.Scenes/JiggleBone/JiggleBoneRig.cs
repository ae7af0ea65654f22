using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.JiggleBone;

/// <summary>
/// The stand the tuned bone hangs from: the arrow keys move it across the floor as seen from the main camera (right
/// arrow to the right of the picture, up arrow away from the camera) at <see cref="speed"/> metres a second, never
/// more than <see cref="reach"/> metres from where it started, so it cannot be driven out of view. While no arrow is
/// held and <see cref="autoMove"/> is on, it sways from side to side by itself, stopping short at each end so the
/// bone has something to swing after.
/// </summary>
public sealed class JiggleBoneRig : Behaviour
{
    /// <summary>Metres a second under the arrow keys.</summary>
    public float speed = 1.6f;

    /// <summary>Sway by itself while no arrow key is held.</summary>
    public bool autoMove = true;

    /// <summary>Half the width of the sway, metres.</summary>
    public float swayWidth = 0.7f;

    /// <summary>Seconds of one sway there and back.</summary>
    public float swayPeriod = 2.4f;

    /// <summary>Farthest the arrow keys take the stand from its starting point, metres (on the floor).</summary>
    public float reach = 1.8f;

    Vector3 _start, _home;
    float _swayTime;

    /// <inheritdoc />
    protected override void Start()
    {
        _start = _home = Transform.Position;
        // Start where the sway starts, so what hangs from the stand does not see a jump in the first frame.
        if (autoMove) Transform.Position = SwayPosition(0f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var world = World!;
        float dt = world.Time.DeltaTime;
        float h = world.Input.GetAxis("Horizontal"), v = world.Input.GetAxis("Vertical");
        if (h != 0f || v != 0f)
        {
            var (right, away) = FloorAxes(world.MainCamera?.Transform);
            var position = Transform.Position + (right * h + away * v) * (speed * dt);
            var flat = new Vector3(position.X - _start.X, 0f, position.Z - _start.Z);
            float distance = flat.Length();
            if (distance > reach)
            {
                position.X = _start.X + flat.X * (reach / distance);
                position.Z = _start.Z + flat.Z * (reach / distance);
            }
            Transform.Position = position;
            // The sway picks up from where the keys left the stand (its start), not from the middle of its width.
            _home = Transform.Position - new Vector3(swayWidth * Sway(0f), 0, 0);
            _swayTime = 0f;
            return;
        }
        if (!autoMove) return;
        _swayTime += dt;
        Transform.Position = SwayPosition(_swayTime);
    }

    /// <summary>
    /// The camera's right and its forward laid flat on the floor and made unit length; the world's +X and +Z when
    /// there is no camera or it looks straight down.
    /// </summary>
    public static (Vector3 Right, Vector3 Away) FloorAxes(Transform? camera)
    {
        if (camera == null) return (new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        var right = camera.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f) return (new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        right = Vector3.Normalize(right);
        // On the floor, away from the camera is a quarter turn from its right: (x, z) -> (-z, x) in this frame.
        return (right, new Vector3(-right.Z, 0, right.X));
    }

    Vector3 SwayPosition(float time) => _home + new Vector3(swayWidth * Sway(time / swayPeriod), 0, 0);

    /// <summary>
    /// The sway at a share of its period, -1 to 1: a quick move to one side, a pause, a quick move back, a pause
    /// (smooth starts, sudden stops), so the bone overshoots and settles at each end.
    /// </summary>
    public static float Sway(float cycles)
    {
        float u = cycles - MathF.Floor(cycles);
        if (u < 0.25f) return Ease(u / 0.25f) * 2f - 1f;
        if (u < 0.5f) return 1f;
        if (u < 0.75f) return 1f - Ease((u - 0.5f) / 0.25f) * 2f;
        return -1f;
    }

    // Speeds up, then arrives at full speed: the stop is what the spring has to catch up with.
    static float Ease(float t) => t * t;
}
