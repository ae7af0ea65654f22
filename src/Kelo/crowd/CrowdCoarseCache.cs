using System.Runtime.CompilerServices;
using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>
/// A world's merged coarse geometries (<see cref="CrowdCoarseMesh"/>), one per set of piece meshes: avatars of a
/// race share their pieces' meshes, so a crowd dressed from a few dozen garments makes a few hundred geometries,
/// not one per avatar. Held by the world's services and forgotten with it.
/// </summary>
public sealed class CrowdCoarseCache
{
    readonly Dictionary<Key, CoarseGeometry> _made = new();

    /// <summary>How many geometries were made.</summary>
    public int Count => _made.Count;

    /// <summary>The geometry of the pieces at a triangle budget, made on the first request.</summary>
    public CoarseGeometry Get(IReadOnlyList<CrowdCoarseMesh.Piece> pieces, int[] target, int triangleBudget = CrowdCoarseMesh.TriangleBudget)
    {
        var key = new Key(pieces.Select(p => (p.Mesh, p.IsSkin)).ToArray(), triangleBudget);
        if (_made.TryGetValue(key, out var geometry)) return geometry;
        geometry = CrowdCoarseMesh.Build(pieces, target, triangleBudget: triangleBudget);
        _made[key] = geometry;
        return geometry;
    }

    // Pieces compared by their vertex arrays, which a mesh rebound to another rest pose shares, in order (the order names the piece indices of the geometry).
    sealed class Key((Mesh Mesh, bool IsSkin)[] pieces, int budget) : IEquatable<Key>
    {
        readonly (Mesh Mesh, bool IsSkin)[] _pieces = pieces;
        readonly int _budget = budget;

        public bool Equals(Key? other)
        {
            if (other == null || other._budget != _budget || other._pieces.Length != _pieces.Length) return false;
            for (int i = 0; i < _pieces.Length; i++)
                if (!ReferenceEquals(_pieces[i].Mesh.Positions, other._pieces[i].Mesh.Positions) || _pieces[i].IsSkin != other._pieces[i].IsSkin) return false;
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(_budget);
            foreach (var (mesh, skin) in _pieces)
            {
                h.Add(RuntimeHelpers.GetHashCode(mesh.Positions));
                h.Add(skin);
            }
            return h.ToHashCode();
        }
    }
}
