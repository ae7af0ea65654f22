using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// An upright billboard: each frame its object turns about the vertical only, so its forward faces the main
/// camera without tilting. A text on it must face the other way (turned half round) to read from the camera.
/// </summary>
public sealed class BillboardLaub : Behaviour
{
    /// <summary>The camera to face; the main camera's when it starts.</summary>
    public Transform? mainCamTransform;
    /// <summary>The transform turned; its own, taken when it starts.</summary>
    public Transform? cachedTransform;

    /// <inheritdoc />
    protected override void Start()
    {
        mainCamTransform = World!.MainCamera?.Transform;
        cachedTransform = Transform;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (mainCamTransform == null || cachedTransform == null) return;
        var cam = mainCamTransform.Position;
        // Looking at a point at its own height keeps the board upright; right above it there is no way to face.
        cachedTransform.LookAt(new System.Numerics.Vector3(cam.X, cachedTransform.Position.Y, cam.Z));
    }
}
