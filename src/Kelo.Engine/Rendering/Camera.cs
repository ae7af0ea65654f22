using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>A view into the world, looking along its object's forward (+Z).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    /// <summary>Whether the camera is orthographic.</summary>
    public bool Orthographic;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;
    /// <summary>Near clip distance.</summary>
    public float NearClip = 0.05f;
    /// <summary>Far clip distance.</summary>
    public float FarClip = 500f;
    /// <summary>Background when there is no sky.</summary>
    public ColorF BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Projects a world point to screen pixels (top-left origin) and its distance along the view; z &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        float aspect = screenHeight > 0 ? screenWidth / (float)screenHeight : 1f;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Conventions.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * screenWidth, (1f - ny) * 0.5f * screenHeight, local.Z);
    }
}

/// <summary>A directional light along its object's forward.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Light colour.</summary>
    public ColorF Color = ColorF.White;
    /// <summary>Brightness multiplier.</summary>
    public float Intensity = 1f;
}

/// <summary>Sky and ambient light of the loaded scene.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky material ("Sky" shader), or null for the camera's background colour.</summary>
    public Material? Skybox;
    /// <summary>Scales the ambient light.</summary>
    public float AmbientIntensity = 1f;
    /// <summary>Colour of the ambient light.</summary>
    public ColorF AmbientColor = new(0.42f, 0.45f, 0.5f, 1f);
}
