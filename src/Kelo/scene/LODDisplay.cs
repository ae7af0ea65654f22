using System.Globalization;
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// A 3D label two metres over an avatar that shows the level of detail it draws: "LOD #2", or "LOD #0/-1" when the
/// level offset pushes the level below 0. The avatar's object must carry an <see cref="AvatarLevelOfDetail"/>.
/// The label is a copy of a template with a 3D text; the text is only rewritten when the level changes, and the
/// label turns about the vertical each frame so it stays upright and reads from the camera.
/// </summary>
public sealed class LODDisplay : Behaviour
{
    /// <summary>Where the label sits over the avatar's object, in its local space.</summary>
    public static readonly Vector3 LabelPosition = new(0f, 2f, 0f);

    /// <summary>The label template (an object with a 3D text); set in the scene.</summary>
    public SceneObject? LODDisplayTemplate;
    /// <summary>The label's text, made when it starts.</summary>
    public Text3D? _lodDisplay;
    /// <summary>The level last written into the label; -1 before the first.</summary>
    public int _lastSetLevel = -1;
    /// <summary>The main camera's transform, taken when it starts.</summary>
    public Transform? _cameraTransform;
    /// <summary>The level-of-detail component on this object, taken when it starts.</summary>
    public AvatarLevelOfDetail? _simpleLOD;

    /// <inheritdoc />
    protected override void Start()
    {
        _cameraTransform = World!.MainCamera?.Transform;
        _simpleLOD = GetComponent<AvatarLevelOfDetail>();
        if (LODDisplayTemplate == null)
        {
            if (Log.IsDebugBuild) Log.Warning($"LODDisplay: no label template is set on '{SceneObject.Name}', so it shows no level of detail.");
            return;
        }
        var label = World.Instantiate(LODDisplayTemplate);
        label.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        label.Transform.SetParent(Transform);
        label.Transform.LocalPosition = LabelPosition;
        label.Transform.LocalRotation = Conventions.FromEuler(0f, 180f, 0f);
        _lodDisplay = label.GetComponentInChildren<Text3D>(includeInactive: true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_simpleLOD == null || _lodDisplay == null) return;
        int level = _simpleLOD.CurrentLevel - _simpleLOD.LevelOffset;
        if (level != _lastSetLevel)
        {
            _lastSetLevel = level;
            _lodDisplay.Text = string.Format(CultureInfo.InvariantCulture, level >= 0 ? "LOD #{0}" : "LOD #0/{0}", level);
        }
        if (_cameraTransform == null) return;
        var look = Transform.Position - _cameraTransform.Position;
        look.Y = 0f;
        // Straight above the avatar there is no horizontal way to face; the label keeps its last turn.
        if (look.LengthSquared() > 1e-8f) _lodDisplay.Transform.Rotation = Conventions.LookRotation(look, Conventions.Up);
    }
}
