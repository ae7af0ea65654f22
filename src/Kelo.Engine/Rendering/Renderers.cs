using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>Something the host draws at its object's transform.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material; null draws plain white.</summary>
    public Material? Material;
    /// <summary>Whether it casts into the picture at all (disabled renderers are skipped too).</summary>
    public bool Visible = true;
}

/// <summary>Draws a mesh with its object's world matrix.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh;
}

/// <summary>
/// Draws a mesh deformed by a list of bone transforms (linear-blend skinning with the mesh's bind poses).
/// The skinned positions and normals, in world space, are computed on the engine side into
/// <see cref="SkinnedPositions"/> and <see cref="SkinnedNormals"/> when CPU skinning is used.
/// </summary>
public sealed class SkinnedRenderer : Renderer
{
    /// <summary>The bind-pose mesh with bone weights and bind poses.</summary>
    public Mesh? Mesh;
    /// <summary>The bones, indexed as the mesh's bone weights index them.</summary>
    public Transform[] Bones = Array.Empty<Transform>();
    /// <summary>The bone the mesh hangs from, for bounds and culling.</summary>
    public Transform? RootBone;

    /// <summary>World-space skinned positions of the last skinning, or null before the first.</summary>
    public Vector3[]? SkinnedPositions;
    /// <summary>World-space skinned normals of the last skinning.</summary>
    public Vector3[]? SkinnedNormals;
    /// <summary>
    /// Per bone, bone-to-world times bind pose, from the last skinning. The skinning system hands renderers
    /// with the same bones and bind poses one shared array (<see cref="SharesBoneMatrices"/>); setting this
    /// gives the renderer an array of its own again.
    /// </summary>
    public Matrix4x4[]? BoneMatrices
    {
        get => _boneMatrices;
        set { _boneMatrices = value; SharesBoneMatrices = false; }
    }
    Matrix4x4[]? _boneMatrices;

    /// <summary>
    /// Whether <see cref="BoneMatrices"/> is a palette shared with other renderers of the same skeleton; code
    /// that fills bone matrices for this renderer alone must give it its own array first.
    /// </summary>
    public bool SharesBoneMatrices { get; private set; }

    // The renderer's own array, kept while it shares a palette: a rebuild that fills matrices for this renderer
    // alone (every frame of a slider drag) takes it back instead of allocating a new one.
    Matrix4x4[]? _ownBoneMatrices;

    // Skinned arrays of meshes drawn before, a few vertex counts' worth: a renderer whose mesh changes to
    // another level of detail and back (a walker pacing about a level's distance) takes back the arrays it had,
    // so crossing a level allocates only the first time.
    readonly (Vector3[] Positions, Vector3[] Normals)?[] _spareSkins = new (Vector3[], Vector3[])?[4];

    /// <summary>Gives <see cref="SkinnedPositions"/> and <see cref="SkinnedNormals"/> <paramref name="count"/> entries, reusing arrays of an earlier mesh of that size.</summary>
    internal void UseSkinArrays(int count)
    {
        if (SkinnedPositions?.Length == count && SkinnedNormals?.Length == count) return;
        (Vector3[] Positions, Vector3[] Normals)? found = null;
        for (int i = 0; i < _spareSkins.Length; i++)
            if (_spareSkins[i] is { } spare && spare.Positions.Length == count)
            {
                found = spare;
                _spareSkins[i] = null;
                break;
            }
        if (SkinnedPositions != null && SkinnedNormals != null && SkinnedPositions.Length == SkinnedNormals.Length)
        {
            // Into a free place, else over the oldest.
            int slot = Array.FindIndex(_spareSkins, e => e == null);
            if (slot < 0)
            {
                Array.Copy(_spareSkins, 1, _spareSkins, 0, _spareSkins.Length - 1);
                slot = _spareSkins.Length - 1;
            }
            _spareSkins[slot] = (SkinnedPositions, SkinnedNormals);
        }
        (SkinnedPositions, SkinnedNormals) = found ?? (new Vector3[count], new Vector3[count]);
    }

    internal void SharePalette(Matrix4x4[] palette)
    {
        if (!SharesBoneMatrices) _ownBoneMatrices = _boneMatrices;
        _boneMatrices = palette;
        SharesBoneMatrices = true;
    }

    /// <summary>
    /// Makes <see cref="BoneMatrices"/> an array of this renderer's own with <paramref name="count"/> entries (its
    /// earlier one when the size fits) and returns it, for code that fills bone matrices for this renderer alone.
    /// </summary>
    public Matrix4x4[] OwnBoneMatrices(int count)
    {
        var own = SharesBoneMatrices ? _ownBoneMatrices : _boneMatrices;
        if (own == null || own.Length != count) own = new Matrix4x4[count];
        _ownBoneMatrices = null;
        BoneMatrices = own;
        return own;
    }
    /// <summary>Grows every time the skinned arrays are recomputed.</summary>
    public int SkinVersion;

    /// <summary>
    /// The box (world space) the skin lies in this frame, worked out from its skeleton's bones by the skinning
    /// system whether or not it skins the vertices; null for a renderer without a whole skeleton (the box would
    /// depend on its own transform) or one the system did not reach this frame.
    /// </summary>
    public (Vector3 Min, Vector3 Max)? SkinBox { get; internal set; }

    /// <summary>
    /// Whether the last skinning found the whole skin outside the camera's view: it was not skinned and is not
    /// drawn this frame (its skinned arrays are stale).
    /// </summary>
    public bool Culled { get; internal set; }
}
