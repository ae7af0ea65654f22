using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// Draws a cloth that hangs from a moving bone. The cloth's own mesh is in the bone's local space as of the last
/// physics step, so drawing it with the bone's current matrix would shake the free edge by however far the bone
/// moved since (and more in frames without a step). This copies the particles' world positions into a mesh of its
/// own, on an object that stays at the world origin, after animation each frame; the pinned particles are put at
/// their places on the bone as it is posed now, so the cloth never parts from the shoulders it hangs from.
/// </summary>
public sealed class ClothSurface : Behaviour
{
    /// <summary>The cloth to draw.</summary>
    public Cloth? cloth;

    Vector3[] _normals = Array.Empty<Vector3>();

    /// <summary>The drawn mesh, in world space, for the mesh renderer on this object.</summary>
    public Mesh Mesh { get; } = new() { Name = "Cloth Surface" };

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (cloth == null || cloth.IsDestroyed) return;
        var source = cloth.Mesh;
        var positions = cloth.Positions;
        // Grid settings changed without a rebuild no longer describe the particles: wait for the rebuild.
        if (positions.Length == 0 || source.Indices.Length == 0 || positions.Length != cloth.Columns * cloth.Rows) return;
        if (Mesh.Positions.Length != positions.Length) Resize(source);

        var toWorld = cloth.Transform.LocalToWorldMatrix;
        var pos = Mesh.Positions;
        float dx = cloth.Width / (cloth.Columns - 1), dy = cloth.Height / (cloth.Rows - 1);
        for (int r = 0, i = 0; r < cloth.Rows; r++)
            for (int c = 0; c < cloth.Columns; c++, i++)
                pos[i] = cloth.IsPinned(c, r)
                    ? Vector3.Transform(new Vector3(-cloth.Width * 0.5f + c * dx, -r * dy, 0f), toWorld)
                    : positions[i];
        // The cloth's normals are in its local space: turn them into world space.
        var rotation = cloth.Transform.Rotation;
        var localNormals = source.Normals;
        for (int i = 0; i < _normals.Length; i++) _normals[i] = Vector3.Transform(localNormals[i], rotation);
        Mesh.MarkChanged();
    }

    void Resize(Mesh source)
    {
        Mesh.Positions = new Vector3[source.Positions.Length];
        _normals = new Vector3[source.Positions.Length];
        Mesh.Normals = _normals;
        Mesh.UVs = source.UVs;
        Mesh.Indices = source.Indices;
    }
}
