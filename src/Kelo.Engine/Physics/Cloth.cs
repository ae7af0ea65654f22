using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// A small sheet of cloth: a grid of particles held together by structural springs (to the neighbours along
/// rows and columns) and shear springs (across each cell's diagonals), moved in every physics step by gravity,
/// an external acceleration and a random acceleration, and pushed out of solid colliders on layers it touches.
/// At rest the sheet lies in the object's local XY plane, hanging down from its top edge: columns run along +X
/// from -Width/2 to +Width/2, rows run down from y = 0 to y = -Height. Pinned particles stay at their rest
/// place on the moving object; by default the two top corners are pinned.
/// <para>The springs are solved as distance constraints (a few passes a step), which stays stable at any
/// stiffness; without bending springs the sheet folds freely. <see cref="Mesh"/> holds the sheet in the
/// object's local space, updated every step, for a mesh renderer on the same object; its normals face local -Z
/// at rest. The grid settings are read
/// when the cloth joins a world and by <see cref="Rebuild"/>.</para>
/// </summary>
public sealed class Cloth : Component
{
    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _previous = Array.Empty<Vector3>();
    Vector3[] _rest = Array.Empty<Vector3>();
    bool[] _pinned = Array.Empty<bool>();
    (int A, int B, float Length)[] _springs = Array.Empty<(int, int, float)>();
    int _columns, _rows;
    readonly RandomSource _random = new(7);

    /// <summary>Particles along a row (at least 2).</summary>
    public int Columns = 11;

    /// <summary>Particles down a column (at least 2).</summary>
    public int Rows = 11;

    /// <summary>The sheet's width in local units.</summary>
    public float Width = 1f;

    /// <summary>The sheet's height in local units.</summary>
    public float Height = 1f;

    /// <summary>Whether the world's gravity pulls the sheet.</summary>
    public bool UseGravity = true;

    /// <summary>An acceleration in world space added to every free particle (wind, a moving character's drag).</summary>
    public Vector3 ExternalAcceleration;

    /// <summary>Per axis, the size of a random acceleration drawn anew for every particle each step (-size to +size).</summary>
    public Vector3 RandomAcceleration;

    /// <summary>The fraction of each particle's velocity lost per step, 0 to 1.</summary>
    public float Damping = 0.02f;

    /// <summary>How fully each constraint pass restores spring lengths, 0 to 1.</summary>
    public float Stiffness = 1f;

    /// <summary>Constraint passes per step; more is stiffer and slower.</summary>
    public int SolverIterations = 8;

    /// <summary>Whether particles are pushed out of solid colliders.</summary>
    public bool CollideWithColliders = true;

    /// <summary>The particles' radius against colliders.</summary>
    public float Thickness = 0.01f;

    /// <summary>The sheet in the object's local space, updated every physics step.</summary>
    public Mesh Mesh { get; } = new() { Name = "Cloth" };

    /// <summary>True when the cloth is in a world on an active object and not destroyed.</summary>
    public bool IsActive => !IsDestroyed && World != null && SceneObject.ActiveInHierarchy;

    /// <summary>How many particles there are (columns times rows of the last build).</summary>
    public int ParticleCount => _positions.Length;

    /// <summary>The particles' world positions as of the last step, row by row from the top.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>The particle index of a grid place.</summary>
    public int ParticleIndex(int column, int row)
    {
        if ((uint)column >= (uint)_columns || (uint)row >= (uint)_rows)
            throw new ArgumentOutOfRangeException(nameof(column), $"({column}, {row}) is outside the {_columns} x {_rows} grid.");
        return row * _columns + column;
    }

    /// <summary>Pins a particle to its rest place on the object, or frees it.</summary>
    public void SetPinned(int column, int row, bool pinned = true) => _pinned[ParticleIndex(column, row)] = pinned;

    /// <summary>Whether a particle is pinned.</summary>
    public bool IsPinned(int column, int row) => _pinned[ParticleIndex(column, row)];

    /// <summary>Pins every particle of the top row.</summary>
    public void PinTopEdge()
    {
        for (int c = 0; c < _columns; c++) _pinned[c] = true;
    }

    /// <summary>Rebuilds the grid from the settings, flat at rest, with only the top corners pinned.</summary>
    public void Rebuild()
    {
        if (Columns < 2 || Rows < 2) throw new ArgumentOutOfRangeException(nameof(Columns), $"A cloth needs at least 2 x 2 particles, not {Columns} x {Rows}.");
        _columns = Columns;
        _rows = Rows;
        int n = _columns * _rows;
        _positions = new Vector3[n];
        _previous = new Vector3[n];
        _rest = new Vector3[n];
        _pinned = new bool[n];
        float dx = Width / (_columns - 1), dy = Height / (_rows - 1);
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
                _rest[r * _columns + c] = new Vector3(-Width * 0.5f + c * dx, -r * dy, 0f);
        _pinned[0] = true;
        _pinned[_columns - 1] = true;
        BuildSprings(dx, dy);
        BuildMesh();
        ResetToRest();
    }

    /// <summary>Puts every particle back at its rest place on the object, at rest.</summary>
    public void ResetToRest()
    {
        if (SceneObject == null) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _rest.Length; i++)
            _positions[i] = _previous[i] = Vector3.Transform(_rest[i], m);
        UpdateMesh();
    }

    void BuildSprings(float dx, float dy)
    {
        var springs = new List<(int, int, float)>();
        float diagonal = MathF.Sqrt(dx * dx + dy * dy);
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
            {
                int i = r * _columns + c;
                if (c + 1 < _columns) springs.Add((i, i + 1, dx));
                if (r + 1 < _rows) springs.Add((i, i + _columns, dy));
                if (c + 1 < _columns && r + 1 < _rows)
                {
                    springs.Add((i, i + _columns + 1, diagonal));
                    springs.Add((i + 1, i + _columns, diagonal));
                }
            }
        _springs = springs.ToArray();
    }

    void BuildMesh()
    {
        int n = _columns * _rows;
        Mesh.Positions = new Vector3[n];
        Mesh.Normals = new Vector3[n];
        var uvs = new Vector2[n];
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
                uvs[r * _columns + c] = new Vector2(c / (float)(_columns - 1), r / (float)(_rows - 1));
        Mesh.UVs = uvs;
        // Both windings, so the sheet shows from either side (the back is lit with the front's normals).
        var indices = new int[(_columns - 1) * (_rows - 1) * 12];
        int k = 0;
        for (int r = 0; r + 1 < _rows; r++)
            for (int c = 0; c + 1 < _columns; c++)
            {
                int i = r * _columns + c, right = i + 1, down = i + _columns, diag = down + 1;
                indices[k++] = i; indices[k++] = right; indices[k++] = down;
                indices[k++] = right; indices[k++] = diag; indices[k++] = down;
                indices[k++] = i; indices[k++] = down; indices[k++] = right;
                indices[k++] = right; indices[k++] = down; indices[k++] = diag;
            }
        Mesh.Indices = indices;
    }

    /// <summary>One physics step of the sheet.</summary>
    internal void Simulate(PhysicsWorld physics, float dt)
    {
        if (_positions.Length == 0) return;
        var toWorld = Transform.LocalToWorldMatrix;
        var baseAcceleration = ExternalAcceleration + (UseGravity ? physics.Gravity : Vector3.Zero);
        bool random = RandomAcceleration != Vector3.Zero;
        float keep = 1f - System.Math.Clamp(Damping, 0f, 1f);
        float dt2 = dt * dt;
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_pinned[i])
            {
                _positions[i] = _previous[i] = Vector3.Transform(_rest[i], toWorld);
                continue;
            }
            var a = baseAcceleration;
            if (random)
                a += new Vector3(
                    _random.Range(-RandomAcceleration.X, RandomAcceleration.X),
                    _random.Range(-RandomAcceleration.Y, RandomAcceleration.Y),
                    _random.Range(-RandomAcceleration.Z, RandomAcceleration.Z));
            var p = _positions[i];
            var next = p + (p - _previous[i]) * keep + a * dt2;
            _previous[i] = p;
            _positions[i] = next;
        }
        SolveSprings();
        if (CollideWithColliders)
        {
            int layer = SceneObject.Layer;
            for (int i = 0; i < _positions.Length; i++)
                if (!_pinned[i]) _positions[i] = physics.PushOut(_positions[i], Thickness, layer, SceneObject);
        }
        UpdateMesh();
    }

    void SolveSprings()
    {
        float stiffness = System.Math.Clamp(Stiffness, 0f, 1f);
        for (int pass = 0; pass < SolverIterations; pass++)
        {
            for (int s = 0; s < _springs.Length; s++)
            {
                var (a, b, length) = _springs[s];
                float wa = _pinned[a] ? 0f : 1f, wb = _pinned[b] ? 0f : 1f;
                float w = wa + wb;
                if (w == 0) continue;
                var d = _positions[b] - _positions[a];
                float current = d.Length();
                if (current < 1e-9f) continue;
                var correction = d * ((current - length) / current * stiffness / w);
                _positions[a] += correction * wa;
                _positions[b] -= correction * wb;
            }
        }
    }

    void UpdateMesh()
    {
        if (Mesh.Positions.Length != _positions.Length) return;
        var toLocal = Transform.WorldToLocalMatrix;
        var pos = Mesh.Positions;
        var normals = Mesh.Normals;
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(_positions[i], toLocal);
            normals[i] = Vector3.Zero;
        }
        // Normals from the first two triangles of each cell (the front winding), so they face local -Z at rest.
        var idx = Mesh.Indices;
        for (int k = 0; k < idx.Length; k += 12)
        {
            AddFace(pos, normals, idx[k], idx[k + 1], idx[k + 2]);
            AddFace(pos, normals, idx[k + 3], idx[k + 4], idx[k + 5]);
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        Mesh.MarkChanged();
    }

    static void AddFace(Vector3[] pos, Vector3[] normals, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        normals[a] += face;
        normals[b] += face;
        normals[c] += face;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        Rebuild();
        World?.Physics.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => World?.Physics.Unregister(this);
}
