using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// A name floating over an avatar's head and turned to the camera. The text lives on a child object that is shown
/// only while this behaviour is enabled, so disabling the behaviour (as the scene's component removal does at
/// every rebuild) takes the name away.
/// </summary>
public sealed class AvatarNameplate : Behaviour
{
    /// <summary>The bone the name floats over.</summary>
    public Transform? head;

    /// <summary>Metres above the bone.</summary>
    public float height = 0.38f;

    /// <summary>The text object; made by <see cref="Create"/>.</summary>
    public Text3D? plate;

    /// <summary>Adds a nameplate to an avatar's root with its text object below it.</summary>
    public static AvatarNameplate Create(World world, SceneObject avatarRoot, string name)
    {
        var textObject = world.CreateObject("Nameplate Text", avatarRoot.Transform);
        var text = textObject.AddComponent<Text3D>();
        text.Text = name;
        text.CharacterSize = 0.09f;
        text.Color = new ColorF(1f, 0.97f, 0.85f);
        text.Anchor = TextAnchor.LowerCenter;
        var nameplate = avatarRoot.AddComponent<AvatarNameplate>();
        nameplate.plate = text;
        return nameplate;
    }

    /// <inheritdoc />
    protected override void OnEnable() => plate?.SceneObject.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable() => plate?.SceneObject.SetActive(false);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (plate == null || head == null) return;
        var t = plate.Transform;
        t.Position = head.Position + new Vector3(0, height, 0);
        var camera = World!.MainCamera;
        if (camera == null) return;
        // The text reads correctly for a viewer looking along its forward: point it away from the camera.
        var away = t.Position - camera.Transform.Position;
        away.Y = 0;
        if (away.LengthSquared() > 1e-6f) t.Rotation = Conventions.LookRotation(Vector3.Normalize(away), new Vector3(0, 1, 0));
    }
}
