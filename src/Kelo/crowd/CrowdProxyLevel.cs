using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Animation;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Draws an avatar as its merged coarse mesh (<see cref="CrowdCoarseMesh"/>: one mesh of a few hundred triangles,
/// the dressed person with the hidden skin removed) when its <see cref="AvatarLevelOfDetail"/> is at
/// <see cref="proxyLevel"/> or coarser; finer levels are the avatar's own pieces. The geometry is shared by every
/// avatar wearing the same pieces and tinted per avatar. With <see cref="batched"/> the world's
/// <see cref="CrowdProxyBatch"/> draws it together with every other far avatar; otherwise it has a renderer of its
/// own. Runs in late update, after the level and the builds of the frame, and remakes the mesh only when a build
/// replaced the avatar's pieces, so a steady frame allocates nothing.
/// </summary>
public sealed partial class CrowdProxyLevel : Behaviour
{
    /// <summary>The first level drawn with the proxy.</summary>
    public int proxyLevel = 3;

    /// <summary>Whether the world's proxy batch draws this avatar's proxy (a few draws for the whole far crowd).</summary>
    public bool batched = true;

    /// <summary>
    /// Metres nearer than the proxy level's distance an avatar must come before it leaves the proxy again, so a
    /// walker pacing about that distance does not switch (and remake the batch) every few steps.
    /// </summary>
    public float hysteresis = 1.5f;

    /// <summary>
    /// While the proxy shows, the avatar's animator runs every this many frames at this many times the speed: the
    /// same motion at a lower rate, which a figure a dozen metres away does not show, for a share of the cost.
    /// </summary>
    public int animationStride = 2;

    /// <summary>
    /// Metres from the camera past which the coarse mesh drops to <see cref="farTriangleBudget"/> triangles: at
    /// that distance a person is a few dozen pixels tall and the finer coarse mesh's extra triangles do not show.
    /// </summary>
    public float farDistance = 18f;

    /// <summary>Triangles of the coarse mesh past <see cref="farDistance"/>.</summary>
    public int farTriangleBudget = 160;

    /// <summary>The <see cref="animationStride"/> past <see cref="farDistance"/>: a person a few dozen pixels tall moves smoothly enough at a quarter rate.</summary>
    public int farAnimationStride = 4;

    /// <summary>
    /// Metres from the camera past which the avatar is a picture (<see cref="CrowdImpostors"/>): one quad, no
    /// animation, no skinning. Past <see cref="farDistance"/>, so the picture stands in for the far coarse mesh,
    /// which it is baked from; 0 or less keeps the mesh at every distance.
    /// </summary>
    public float impostorDistance = 20f;

    /// <summary>Poses of the motion baked for a member that moves (one for a member standing).</summary>
    public int walkPoses = 4;

    int _phase;
    bool _far;
    Animator? _animator;
    AvatarComponent? _avatar;
    AvatarLevelOfDetail? _lod;
    SkinnedRenderer? _own;
    CrowdProxyBatch? _batch;
    Mesh? _mesh;
    Transform[]? _bones;
    // The near and the far proxy, each made once a build: a walker pacing about the far distance swaps them.
    readonly Mesh?[] _made = new Mesh?[2];
    readonly Transform[]?[] _madeBones = new Transform[]?[2];
    readonly int[] _madeBuild = { -1, -1 };
    bool _applied;
    int _proxyBuild = -1, _seenBuild = -1;
    int[]? _target;
    readonly CoarseGeometry?[] _madeGeometry = new CoarseGeometry?[2];
    CrowdImpostors? _impostors;
    ImpostorFigure? _figure;
    CoarseGeometry? _figureGeometry;
    bool _impostor, _moving;
    string? _motion;
    float _motionPhase, _motionRate, _scale = 1f;
    int _row = -1;
    Vector3 _lastPosition;
    bool _positionSeen, _motionKnown;
    float _distance;
    bool _hasCamera;

    /// <summary>The member's quad in <see cref="CrowdImpostors.Quads"/> (-1: not drawn as a picture).</summary>
    public int ImpostorSlot { get; internal set; } = -1;

    /// <summary>Whether the avatar is drawn as a picture now (see <see cref="impostorDistance"/>).</summary>
    public bool IsImpostor => _impostor;

    /// <summary>Whether the proxy is drawn now.</summary>
    public bool IsProxy => _applied;

    /// <summary>The proxy's mesh (bind poses per used bone), once made.</summary>
    public Mesh? ProxyMesh => _mesh;

    /// <summary>The bones the proxy's mesh is skinned to, in its bone order.</summary>
    public Transform[]? ProxyBones => _bones;

    /// <inheritdoc />
    protected override void Start()
    {
        _avatar = GetComponent<AvatarComponent>();
        _lod = GetComponent<AvatarLevelOfDetail>();
        _phase = RequireWorld().Services.GetOrAdd(static () => new CrowdPhases()).Next(); // spreads the animated frames of a crowd evenly
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_impostor) SetImpostor(false);
        Show(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _batch?.Leave(this);
        _impostors?.Leave(this);
        if (_row >= 0) _impostors?.Atlas.ReturnRow(_row);
        _row = -1;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_lightPlan != null)
        {
            if (_avatar is not { IsCreated: true })
            {
                LightLateUpdate();
                return;
            }
            TakeOverFromLight();
        }
        if (_avatar == null || _lod == null || !_avatar.IsCreated) return;
        // Measured once a frame for every test below; no camera is infinitely near, which keeps the finer forms.
        var camera = World?.MainCamera;
        _distance = camera != null ? (camera.Transform.Position - Transform.Position).Length() : 0f;
        _hasCamera = camera != null;
        bool want = _lod.CurrentLevel >= proxyLevel || (_applied && StillFar());
        int build = _avatar.BuildCount;
        bool far = want && IsFar();
        if (want && (_proxyBuild != build || far != _far))
        {
            _far = far;
            Select(build);
            _proxyBuild = build;
            if (_applied) _batch?.Changed(this);
        }
        NoteMotion();
        bool impostor = want && _mesh != null && WantsImpostor();
        bool switched = impostor != _impostor;
        if (switched) SetImpostor(impostor);
        else if (_impostor) _motionPhase = Wrap(_motionPhase + _motionRate * World!.Time.DeltaTime);
        PaceAnimation(want);
        // A build may have replaced the pieces (and added renderers, which start visible): hide them again.
        bool rebuilt = _seenBuild != build;
        _seenBuild = build;
        if (want == _applied && !rebuilt && !switched) return;
        Show(want && _mesh != null);
    }

    // Whether the member moved since the last frame; not known on its first frame, when it counts as standing.
    void NoteMotion()
    {
        var position = Transform.Position;
        _motionKnown = _positionSeen;
        _moving = _positionSeen && position != _lastPosition;
        _lastPosition = position;
        _positionSeen = true;
    }

    static float Wrap(float phase) => phase - MathF.Floor(phase);

    // Past the impostor distance (less the hysteresis on the way back in), on the far mesh, with its figure baked.
    bool WantsImpostor()
    {
        if (impostorDistance <= 0f || !_far || _madeGeometry[1] is not { } geometry || !_hasCamera) return false;
        if (_distance <= impostorDistance - (_impostor ? hysteresis : 0f)) return false;
        // A figure's poses follow whether the member walks, which its first frame cannot tell.
        if (!_motionKnown) return false;
        if (_figure == null || !ReferenceEquals(_figureGeometry, geometry))
        {
            _impostors ??= CrowdImpostors.For(RequireWorld());
            _figure = FigureFor(geometry);
            _figureGeometry = geometry;
        }
        return _figure.Ready;
    }

    // The figure of the far mesh in the motion playing now, baked from this member's own skeleton if no member
    // with the same pieces asked before. Posing the skeleton for the bake happens here, between two frames'
    // animation, so nothing but the bake sees the borrowed poses.
    ImpostorFigure FigureFor(CoarseGeometry geometry)
    {
        _animator ??= GetComponent<Animator>();
        var animator = _animator?.Controller != null ? _animator : null;
        string motion = animator?.CurrentStateName() ?? "";
        int poses = animator != null && _moving ? Math.Max(1, walkPoses) : 1;
        if (_impostors!.Find(geometry, motion, poses) is { } known) return known;

        var mesh = _made[1]!;
        var bones = _madeBones[1]!;
        var bind = mesh.BindPoses!;
        float saved = animator?.NormalizedTime() ?? 0f;
        float stature = Stature(bones);
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        var captured = new Matrix4x4[poses][];
        for (int p = 0; p < poses; p++)
        {
            if (animator != null && poses > 1) animator.PoseAt(p / (float)poses);
            var m = captured[p] = new Matrix4x4[bones.Length];
            for (int b = 0; b < bones.Length; b++) m[b] = bind[b] * bones[b].LocalToWorldMatrix * toLocal;
        }
        if (animator != null && poses > 1) animator.PoseAt(saved);
        return _impostors.Request(geometry, motion, (BoneWeight4[])mesh.BoneWeights!.Clone(), captured, stature);
    }

    // How high the bones reach above the feet: what scales a figure posed from a taller or shorter member.
    float Stature(Transform[] bones)
    {
        float feet = Transform.Position.Y, top = 0f;
        foreach (var b in bones) top = MathF.Max(top, b.Position.Y - feet);
        return top;
    }

    void SetImpostor(bool on)
    {
        _impostor = on;
        _impostors ??= CrowdImpostors.For(RequireWorld());
        _animator ??= GetComponent<Animator>();
        // A picture's level is known without the level's own measuring (coarser than the proxy's, which the picture
        // distance is past): the level rests until the member comes back in, and this frame's measure wakes it.
        if (_lod != null)
        {
            _lod.Enabled = !on;
            if (!on) _lod.Refresh();
        }
        if (on)
        {
            if (_animator?.Controller != null)
            {
                _motion = _animator.CurrentStateName();
                _motionPhase = _animator.NormalizedTime();
                // The rate at the motion's own speed: the pacing below sets the animator's speed to its stride.
                _animator.Speed = 1f;
                _motionRate = _animator.PhaseRate();
            }
            else _motion = null;
            if (_row < 0) _row = _impostors.Atlas.RentRow();
            _impostors.Atlas.SetRow(_row, _tints);
            var figure = _figure!;
            _scale = figure.Stature > 0f ? Stature(_madeBones[1]!) / figure.Stature : 1f;
            return;
        }
        _impostors.Leave(this);
        // The mesh takes the motion up where the picture left it.
        if (_motion != null && _animator != null) _animator.Play(_motion, 0, _motionPhase);
    }

    /// <summary>Writes this frame's picture of the member as seen from <paramref name="eye"/>.</summary>
    internal void FillQuad(ref ImpostorQuad quad, Vector3 eye)
    {
        var figure = _figure!;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        var local = Vector3.Transform(eye - position, Quaternion.Conjugate(rotation));
        var (cell, mirrored) = ImpostorCells.Cell(local, _motionPhase, figure.Poses);
        // The frame of the angle seen, not of the cell drawn: a mirrored cell's normals turn with the view.
        var (right, toward) = ImpostorBaker.ViewFrame(ImpostorCells.Angle(local));
        quad.Right = Vector3.Transform(right, rotation);
        quad.Toward = Vector3.Transform(toward, rotation);
        quad.Position = position + new Vector3(0f, figure.Bottom * _scale, 0f);
        quad.Width = figure.Width * _scale;
        quad.Height = figure.Height * _scale;
        quad.Page = figure.Page;
        quad.Cell = figure.FirstCell + cell;
        quad.Mirrored = mirrored;
        quad.Row = _row;
    }

    // Past the far distance, with the same hysteresis on the way back in.
    bool IsFar() => _hasCamera && _distance > farDistance - (_far ? hysteresis : 0f);

    bool StillFar()
    {
        int edge = proxyLevel - 1 - _lod!.LevelOffset;
        if (!_hasCamera || edge < 0 || edge >= _lod.Distances.Length) return false;
        return _distance > _lod.Distances[edge] - hysteresis;
    }

    void Show(bool proxy)
    {
        if (_avatar == null) return;
        for (int i = 0; i < _avatar.RendererCount; i++) _avatar.RendererAt(i).Visible = !proxy;
        bool picture = proxy && _impostor;
        if (picture) _impostors!.Join(this);
        else _impostors?.Leave(this);
        if (batched && World != null)
        {
            _batch ??= CrowdProxyBatch.For(World);
            if (proxy && !picture) _batch.Join(this);
            else _batch.Leave(this);
        }
        else if (proxy && _own == null && _mesh != null)
        {
            _own = World!.CreateObject("Crowd Proxy", Transform).AddComponent<SkinnedRenderer>();
            _own.Material = new Material("Crowd Proxy");
            _own.Mesh = _mesh;
            _own.Bones = _bones!;
        }
        if (_own != null)
        {
            _own.Bones = _bones ?? _own.Bones;
            _own.Visible = proxy && !batched && !picture;
        }
        _applied = proxy;
    }

    void PaceAnimation(bool far)
    {
        _animator ??= GetComponent<Animator>();
        if (_animator == null) return;
        if (_impostor)
        {
            _animator.Enabled = false;
            return;
        }
        int stride = far ? Math.Max(1, _far ? farAnimationStride : animationStride) : 1;
        // Decided in late update for the next frame's animation stage.
        _animator.Enabled = stride == 1 || (World!.Time.FrameCount + _phase + 1) % stride == 0;
        _animator.Speed = stride;
    }

    const string SkinPiece = CrowdCoarseMesh.SkinPiece, EyesPiece = CrowdCoarseMesh.EyesPiece;

    readonly List<CrowdCoarseMesh.Piece> _pieces = new();
    readonly List<ColorF> _tints = new();

    void Select(int build)
    {
        int s = _far ? 1 : 0;
        if (_madeBuild[s] != build)
        {
            MakeProxy(s);
            _madeBuild[s] = build;
        }
        _mesh = _made[s] ?? _mesh;
        _bones = _madeBones[s] ?? _bones;
        if (_own != null && _mesh != null)
        {
            _own.Mesh = _mesh;
            _own.Bones = _bones!;
        }
    }

    void MakeProxy(int s)
    {
        var avatar = _avatar!;
        Transform[]? bones = null;
        Matrix4x4[]? bind = null;
        _pieces.Clear();
        _tints.Clear();
        foreach (var r in avatar.Renderers)
        {
            if (r.Mesh?.BindPoses == null || r.Mesh.BoneWeights == null || r == _own) continue;
            bones ??= r.Bones;
            bind ??= r.Mesh.BindPoses;
            // Every piece of an avatar is skinned to the same bone list; one that is not would tear.
            if (r.Bones.Length != bones.Length) continue;
            _pieces.Add(new CrowdCoarseMesh.Piece(r.Mesh, r.SceneObject.Name == SkinPiece, r.SceneObject.Name == EyesPiece));
            _tints.Add(r.Material?.Color ?? ColorF.White);
        }
        if (bones == null || bind == null || _pieces.Count == 0) return;
        _target ??= KeptTargets(ParentsOf(bones), HumanoidBones(bones, avatar));
        var geometry = RequireWorld().Services.GetOrAdd(static () => new CrowdCoarseCache()).Get(_pieces, _target, _far ? farTriangleBudget : CrowdCoarseMesh.TriangleBudget);

        // Only the bones the geometry uses, so the batch skins a score of bones an avatar, not the whole rig.
        var used = new Dictionary<int, int>();
        var weights = new BoneWeight4[geometry.Weights.Length];
        for (int k = 0; k < weights.Length; k++)
        {
            var w = geometry.Weights[k];
            w.Bone0 = Slot(used, w.Bone0, w.Weight0);
            w.Bone1 = Slot(used, w.Bone1, w.Weight1);
            w.Bone2 = Slot(used, w.Bone2, w.Weight2);
            w.Bone3 = Slot(used, w.Bone3, w.Weight3);
            weights[k] = w;
        }
        var subsetBones = new Transform[used.Count];
        var subsetBind = new Matrix4x4[used.Count];
        foreach (var (bone, slot) in used)
        {
            subsetBones[slot] = bones[bone];
            subsetBind[slot] = bind[bone];
        }
        var colors = new Color32[geometry.Colors.Length];
        for (int k = 0; k < colors.Length; k++) colors[k] = geometry.Tinted(k, _tints[geometry.Piece[k]]);
        _madeBones[s] = subsetBones;
        _madeGeometry[s] = geometry;
        // Refilled in place: a renderer's graphics-card copy follows the mesh's version, not a new object.
        var mesh = _made[s] ??= new Mesh { Name = SceneObject.Name + (s == 1 ? " Coarse Far" : " Coarse") };
        mesh.Positions = geometry.Positions;
        mesh.Normals = geometry.Normals;
        mesh.Indices = geometry.Indices;
        mesh.Colors = colors;
        mesh.BoneWeights = weights;
        mesh.BindPoses = subsetBind;
        mesh.MarkChanged();
    }

    static int Slot(Dictionary<int, int> used, int bone, float weight)
    {
        if (weight <= 0f) return 0;
        if (!used.TryGetValue(bone, out var slot)) used[bone] = slot = used.Count;
        return slot;
    }

    // Each bone's nearest kept ancestor (itself when kept; the root when none is).
    static int[] KeptTargets(int[] parents, bool[] keep)
    {
        var target = new int[parents.Length];
        for (int i = 0; i < parents.Length; i++)
        {
            int t = i;
            while (!keep[t] && parents[t] >= 0) t = parents[t];
            target[i] = t;
        }
        return target;
    }

    // The bones of the race's humanoid map: the ones animation turns.
    static bool[] HumanoidBones(Transform[] bones, AvatarComponent avatar)
    {
        var names = new HashSet<string>(avatar.ActiveRace?.HumanoidBones.Values ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
        var keep = new bool[bones.Length];
        for (int i = 0; i < bones.Length; i++) keep[i] = bones[i] != null && names.Contains(bones[i].SceneObject.Name);
        return keep;
    }

    static int[] ParentsOf(Transform[] bones)
    {
        var index = new Dictionary<Transform, int>(bones.Length);
        for (int i = 0; i < bones.Length; i++) if (bones[i] != null) index.TryAdd(bones[i], i);
        var parents = new int[bones.Length];
        for (int i = 0; i < bones.Length; i++)
            parents[i] = bones[i]?.Parent is { } p && index.TryGetValue(p, out var j) ? j : -1;
        return parents;
    }
}
