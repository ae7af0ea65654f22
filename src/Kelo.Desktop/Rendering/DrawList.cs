using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using EngineMaterial = Kelo.Engine.Rendering.Material;
using EngineMesh = Kelo.Engine.Rendering.Mesh;

namespace Kelo.Desktop.Rendering;

/// <summary>How a mesh item is drawn.</summary>
public enum DrawKind
{
    /// <summary>A mesh at its object's matrix.</summary>
    Static,
    /// <summary>World-space vertices skinned on the CPU this frame.</summary>
    CpuSkinned,
    /// <summary>A bind-pose mesh skinned by the vertex shader from bone matrices.</summary>
    GpuSkinned,
}

/// <summary>One mesh to draw this frame.</summary>
public struct DrawItem
{
    /// <summary>What draws it.</summary>
    public Renderer Renderer;
    /// <summary>The mesh.</summary>
    public EngineMesh Mesh;
    /// <summary>The raylib model matrix (mirrored and transposed).</summary>
    public Matrix4x4 Model;
    /// <summary>The material colour as bytes.</summary>
    public Color32 Color;
    /// <summary>How it is drawn.</summary>
    public DrawKind Kind;
    /// <summary>Where its object stands, raylib's frame (for how large its triangles show).</summary>
    public Vector3 At;
}

/// <summary>
/// Everything the renderer needs from the world for one frame, gathered without any graphics call: the camera
/// (in raylib's frame and, for the sky, the engine's), the light, the ambient colour, the sky material, the mesh
/// items, the 3D texts and the debug lines. Reused frame after frame; building it allocates nothing once the
/// lists have grown.
/// </summary>
public sealed class DrawList
{
    /// <summary>Mesh items.</summary>
    public readonly List<DrawItem> Items = new();
    /// <summary>The far crowd drawn as pictures, or null when the world has none.</summary>
    public CrowdImpostors? Impostors;
    /// <summary>3D texts.</summary>
    public readonly List<Text3D> Texts = new();

    /// <summary>Whether there is a camera (without one only the background and the 2D layer are drawn).</summary>
    public bool HasCamera;
    /// <summary>Camera position, a point it looks at and its up, in raylib's frame.</summary>
    public Vector3 CameraPosition, CameraTarget, CameraUp;
    /// <summary>Camera basis in the engine's frame (the sky works there).</summary>
    public Vector3 EngineRight, EngineUp, EngineForward;
    /// <summary>Vertical field of view in degrees, or the orthographic height.</summary>
    public float FieldOfView;
    /// <summary>Whether the camera is orthographic.</summary>
    public bool Orthographic;
    /// <summary>Clip distances.</summary>
    public float Near, Far;
    /// <summary>Background without a sky.</summary>
    public ColorF Background;
    /// <summary>The sky material, or null.</summary>
    public EngineMaterial? Sky;
    /// <summary>Direction the light travels, raylib's frame.</summary>
    public Vector3 LightDirection;
    /// <summary>Where the sun is seen, engine frame (opposite of the light's travel).</summary>
    public Vector3 EngineSunDirection;
    /// <summary>Light colour times intensity.</summary>
    public Vector3 LightColor;
    /// <summary>Ambient colour times intensity.</summary>
    public Vector3 Ambient;

    /// <summary>The most figures that cast a contact shadow in one frame (the size of the shader's caster array).</summary>
    public const int MaxShadowCasters = 8;
    /// <summary>Contact shadow casters, raylib's frame: the point on the ground under each figure (xyz) and the shadow's radius (w), nearest the camera first kept.</summary>
    public readonly Vector4[] ShadowCasters = new Vector4[MaxShadowCasters];
    /// <summary>How many of <see cref="ShadowCasters"/> are set.</summary>
    public int ShadowCasterCount;

    /// <summary>A figure's contact shadow radius, metres.</summary>
    public const float ShadowRadius = 0.5f;

    /// <summary>Gathers the world's frame; with <paramref name="gpuSkinning"/> skinned meshes are drawn from bone matrices.</summary>
    public void Build(World world, bool gpuSkinning)
    {
        Items.Clear();
        Texts.Clear();
        var cam = world.MainCamera;
        HasCamera = cam != null;
        if (cam != null)
        {
            var t = cam.Transform;
            var p = t.Position;
            EngineForward = t.Forward;
            EngineUp = t.Up;
            EngineRight = t.Right;
            CameraPosition = RaylibSpace.Point(p);
            CameraTarget = RaylibSpace.Point(p + EngineForward);
            CameraUp = RaylibSpace.Point(EngineUp);
            Orthographic = cam.Orthographic;
            FieldOfView = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView;
            Near = cam.NearClip;
            Far = cam.FarClip;
            Background = cam.BackgroundColor;
        }
        var settings = world.RenderSettings;
        Sky = settings.Skybox != null && settings.Skybox.Shader == "Sky" ? settings.Skybox : null;
        var a = settings.AmbientColor;
        Ambient = new Vector3(a.R, a.G, a.B) * settings.AmbientIntensity;

        Light? light = null;
        foreach (var l in world.AllOf<Light>())
            if (l.Enabled && !l.IsDestroyed && l.SceneObject.ActiveInHierarchy) { light = l; break; }
        var travel = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        LightDirection = RaylibSpace.Point(travel);
        EngineSunDirection = -travel;
        var lc = light?.Color ?? ColorF.White;
        LightColor = new Vector3(lc.R, lc.G, lc.B) * (light?.Intensity ?? 1f);

        ShadowCasterCount = 0;
        Impostors = world.GetSystem<CrowdImpostors>();
        // The cheap flags first: most of a crowd's renderers are hidden, and the activity check walks the parents.
        foreach (var r in world.AllOf<Renderer>())
        {
            if (!r.Enabled || !r.Visible || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            var color = (r.Material?.Color ?? ColorF.White).ToColor32();
            if (r is MeshRenderer mr && mr.Mesh != null)
            {
                Items.Add(new DrawItem { Renderer = r, Mesh = mr.Mesh, Model = RaylibSpace.Model(r.Transform.LocalToWorldMatrix), Color = color, Kind = DrawKind.Static, At = RaylibSpace.Point(r.Transform.Position) });
            }
            else if (r is SkinnedRenderer sr && sr.Mesh != null && sr.BoneMatrices != null && !sr.Culled)
            {
                if (!gpuSkinning && sr.SkinnedPositions == null) continue;
                Items.Add(new DrawItem { Renderer = r, Mesh = sr.Mesh, Model = RaylibSpace.WorldModel, Color = color, Kind = gpuSkinning ? DrawKind.GpuSkinned : DrawKind.CpuSkinned, At = RaylibSpace.Point(sr.Transform.Position) });
                AddShadowCaster(RaylibSpace.Point(sr.Transform.Position));
            }
        }
        foreach (var t in world.AllOf<Text3D>())
            if (t.Enabled && !string.IsNullOrEmpty(t.Text) && !t.IsDestroyed && t.SceneObject.ActiveInHierarchy) Texts.Add(t);
    }

    /// <summary>
    /// Adds the point under a skinned figure (its skin, hair and garments share one, so a caster within a few
    /// centimetres of another is the same figure). Past the array's size the one furthest from the camera goes.
    /// </summary>
    void AddShadowCaster(Vector3 at)
    {
        for (int i = 0; i < ShadowCasterCount; i++)
        {
            var c = ShadowCasters[i];
            if (Vector3.DistanceSquared(new Vector3(c.X, c.Y, c.Z), at) < 0.01f) return;
        }
        var caster = new Vector4(at, ShadowRadius);
        if (ShadowCasterCount < MaxShadowCasters) { ShadowCasters[ShadowCasterCount++] = caster; return; }
        int furthest = 0;
        float far = 0;
        for (int i = 0; i < ShadowCasterCount; i++)
        {
            var c = ShadowCasters[i];
            float d = Vector3.DistanceSquared(new Vector3(c.X, c.Y, c.Z), CameraPosition);
            if (d > far) { far = d; furthest = i; }
        }
        if (Vector3.DistanceSquared(at, CameraPosition) < far) ShadowCasters[furthest] = caster;
    }
}
