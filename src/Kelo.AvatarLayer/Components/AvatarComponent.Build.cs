using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

/// <summary>What a build has to redo.</summary>
[Flags]
public enum BuildFlags
{
    /// <summary>Nothing beyond the skeleton and the events.</summary>
    None = 0,
    /// <summary>DNA changed: converters run (every build runs them).</summary>
    Dna = 1,
    /// <summary>Colours changed: recolour the renderers.</summary>
    Colors = 2,
    /// <summary>The pieces changed: rebuild the renderers.</summary>
    Mesh = 4,
    /// <summary>Everything.</summary>
    All = Dna | Colors | Mesh,
}

// Build requests and their execution (see the type's summary for the order).
public sealed partial class AvatarComponent
{
    readonly List<PieceRenderer> _renderers = new();
    readonly List<Transform> _skeletonRoots = new();
    RaceData? _builtRace;
    BuildFlags _queuedFlags;
    bool _queued;
    int _levelOfDetail;
    readonly List<(BodyPiece Piece, int FinestLevel)> _garments = new();
    const string SkinColorName = "Skin";

    /// <summary>Whether a build is waiting for the avatar-builds stage.</summary>
    public bool IsBuildQueued => _queued;

    /// <summary>The renderers of the last build: one per body piece and worn garment.</summary>
    public IEnumerable<SkinnedRenderer> Renderers => _renderers.Select(r => r.Renderer);

    /// <summary>How many renderers the last build made.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Renderer <paramref name="index"/> of the last build, for per-frame callers that must not allocate an enumerator.</summary>
    public SkinnedRenderer RendererAt(int index) => _renderers[index].Renderer;

    /// <summary>The level of detail the renderers draw (0 finest).</summary>
    public int LevelOfDetail => _levelOfDetail;

    /// <summary>
    /// Asks for a full build. <paramref name="restoreDna"/> changes nothing: the DNA lives in the avatar's DNA
    /// sets, which every build keeps, so with the flag or without it the current DNA stands (values a randomiser or
    /// a slider just set included). Same as <see cref="RequestBuild"/> with <see cref="BuildFlags.All"/>.
    /// </summary>
    public void BuildCharacter(bool restoreDna = true) => RequestBuild(BuildFlags.All);

    /// <summary>Asks for a build of what the flags say changed; <see cref="RequestBuild"/> with the matching flags.</summary>
    public void ForceUpdate(bool dnaDirty, bool textureDirty, bool meshDirty) =>
        RequestBuild((dnaDirty ? BuildFlags.Dna : 0) | (textureDirty ? BuildFlags.Colors : 0) | (meshDirty ? BuildFlags.Mesh : 0));

    /// <summary>
    /// The one way to ask for a build: queues the avatar with these flags for the avatar-builds stage; requests
    /// before that build merge into one. <see cref="BuildFlags.Dna"/> alone skips the renderers.
    /// <see cref="BuildCharacter"/>, <see cref="ForceUpdate"/> and <see cref="UpdateColors"/> are names for it.
    /// </summary>
    public void RequestBuild(BuildFlags flags)
    {
        _queuedFlags |= flags;
        if (_queued) return;
        _system ??= World != null ? AvatarBuildSystem.For(World) : null;
        if (_system == null) return; // a detached template builds when it joins a world and starts
        _queued = true;
        _system.Enqueue(this);
    }

    internal void ClearQueued()
    {
        _queued = false;
        _queuedFlags = BuildFlags.None;
    }

    /// <summary>
    /// Carries out the queued build, or returns false and stays queued (flags kept) while the world makes bodies in
    /// the background and this avatar's body or garments are not made yet: until then it shows nothing.
    /// </summary>
    internal bool RunQueuedBuild()
    {
        bool first = !IsCreated;
        if (first && !_firstPrepared)
        {
            if (!PrepareFirstBuild()) { ClearQueued(); return true; }
            _firstPrepared = true;
        }
        if (_race == null) { ClearQueued(); return true; }
        if (World is { } world && AvatarServices.Of(world) is { MakeBodiesInBackground: true } services
            && (world.Time.FrameCount < services.StartLoadsFromFrame || !_race.RequestParts(WornStyles(), _levelOfDetail)))
            return false;
        var flags = _queuedFlags;
        ClearQueued();
        if (_builtRace != _race || Data.skeleton == null)
        {
            MakeSkeleton();
            flags |= BuildFlags.All;
        }
        Build(flags, first);
        return true;
    }

    // The first build's set-up (race preset, DNA, wardrobe) is done once, even when the build then waits.
    bool _firstPrepared;

    IEnumerable<ClothingStyle> WornStyles()
    {
        foreach (var r in GetWornRecipes())
            if (r.Piece == null && r.Chain == null && r.Style is { } style) yield return style;
    }

    void Build(BuildFlags flags, bool first)
    {
        var skeleton = Data.skeleton!;
        var race = _race!;
        skeleton.ResetToRest();
        if ((flags & BuildFlags.Mesh) != 0) AttachGarmentBones();
        if (_animatorNeedsBind)
        {
            // Bind while every bone is at rest: the animator takes the current local pose as the rest its clips
            // are relative to, and anything that poses the skeleton after a build (a scene's fixed pose, jiggle)
            // must not become part of that rest.
            _animatorNeedsBind = false;
            Data.animator?.Rebind();
        }
        var converters = race.dnaConverterList;
        for (int i = 0; i < converters.Count; i++)
        {
            var action = converters[i].ApplyDnaAction;
            if (action == null) continue;
            try { action(Data, skeleton); }
            catch (Exception ex) { Log.Error($"DNA converter {converters[i].Name} failed on '{SceneObject.Name}': {ex.GetType().Name}: {ex.Message}"); }
        }
        var slots = Data.recipe.slotDataList;
        for (int i = 0; i < slots.Length; i++)
        {
            var scripts = slots[i]?.Asset.DnaAppliedScripts;
            if (scripts == null) continue;
            for (int j = 0; j < scripts.Count; j++)
            {
                try { scripts[j].OnDnaApplied(Data); }
                catch (Exception ex) { Log.Error($"Slot script {scripts[j].GetType().Name} failed on '{SceneObject.Name}': {ex.GetType().Name}: {ex.Message}"); }
            }
        }
        DnaApplied.Invoke(Data);

        if ((flags & BuildFlags.Mesh) != 0) RebuildRenderers();
        else if ((flags & BuildFlags.Colors) != 0) Recolor();
        if (UpdateBoneMatricesOnBuild) UpdateBoneMatrices();

        BuildCount++;
        bool recipeChanged = _recipeChanged;
        _recipeChanged = false;
        if (first)
        {
            IsCreated = true;
            CharacterCreated.Invoke(Data);
        }
        CharacterUpdated.Invoke(Data);
        if (recipeChanged) RecipeUpdated.Invoke(Data);
    }

    bool _animatorNeedsBind;

    void MakeSkeleton()
    {
        var race = _race!;
        foreach (var t in _skeletonRoots)
            if (!t.SceneObject.IsDestroyed && !t.SceneObject.IsPendingDestroy) DestroyObject(t.SceneObject);
        _skeletonRoots.Clear();
        foreach (var r in _renderers) DestroyObject(r.Object);
        _renderers.Clear();

        var definition = race.ResolveSkeleton();
        var skeleton = new Skeleton(definition, Transform);
        for (int i = 0; i < definition.Bones.Count; i++)
            if (definition.Bones[i].Parent == null) _skeletonRoots.Add(skeleton.GetBone(i));
        foreach (var converter in race.dnaConverterList) converter.Prepare();
        Data.skeleton = skeleton;
        Data.characterHeight = race.raceHeight;
        Data.characterRadius = race.raceRadius;
        Data.characterMass = race.raceMass;
        Data.animator ??= SceneObject.GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        // The avatar's controller plays on the new skeleton; the animator binds the bones and takes their rest pose
        // at its next evaluation, which follows this build in the same frame.
        if (Data.AnimatorController?.Controller is AnimatorController controller) Data.animator.Controller = controller;
        Data.animator.Root = skeleton.Root;
        _animatorNeedsBind = true;
        _builtRace = race;
    }

    void DestroyObject(SceneObject o)
    {
        o.SetActive(false);
        if (o.World != null) o.World.Destroy(o);
    }

    // One renderer per body piece, per slot piece and per visible garment; renderer objects are reused by position.
    void RebuildRenderers()
    {
        var pieces = CollectPieces();
        var skeleton = Data.skeleton!;
        _garments.Clear();
        foreach (var p in pieces)
            if (p.IsGarment) _garments.Add((p.Piece, FinestLevelOf(p.Slot)));
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i == _renderers.Count)
            {
                var obj = World != null ? World.CreateObject(pieces[i].Piece.Name, Transform) : new SceneObject(pieces[i].Piece.Name);
                if (World == null) obj.Transform.SetParent(Transform, worldPositionStays: false);
                var smr = obj.AddComponent<SkinnedRenderer>();
                smr.Material = new Material(pieces[i].Piece.Name);
                _renderers.Add(new PieceRenderer(obj, smr));
            }
            var pr = _renderers[i];
            pr.Piece = pieces[i].Piece;
            pr.ColorName = pieces[i].ColorName;
            pr.Overlay = pieces[i].Overlay;
            pr.Object.Name = pr.Piece.Name;
            pr.Renderer.Bones = pieces[i].Bones ?? skeleton.Bones;
            pr.Renderer.RootBone = skeleton.Root;
            pr.IsSkin = pieces[i].IsSkin;
            pr.FinestLevel = FinestLevelOf(pieces[i].Slot);
            pr.Renderer.Mesh = DrawnMesh(pr, _levelOfDetail);
            if (!pr.Object.ActiveSelf) pr.Object.SetActive(true);
        }
        for (int i = _renderers.Count - 1; i >= pieces.Count; i--)
        {
            DestroyObject(_renderers[i].Object);
            _renderers.RemoveAt(i);
        }
        var used = new List<SharedColor>();
        foreach (var pr in _renderers)
        {
            if (used.Exists(c => c.Name == pr.ColorName)) continue;
            used.Add(GetEffectiveColor(pr.ColorName) ?? new SharedColor(pr.ColorName));
        }
        Data.recipe.sharedColors = used.ToArray();
        Recolor();
    }

    List<(BodyPiece Piece, string ColorName, OverlayInstance? Overlay, Transform[]? Bones, bool IsSkin, bool IsGarment, string Slot)> CollectPieces()
    {
        var race = _race!;
        var list = new List<(BodyPiece, string, OverlayInstance?, Transform[]?, bool, bool, string)>();
        var worn = GetWornRecipes();
        var hidden = new HashSet<string>(worn.SelectMany(r => r.Hides), StringComparer.Ordinal);
        // Underwear is left out under what is drawn over it (never under an item another one hides).
        var wornSlots = new HashSet<string>(worn.Select(r => r.wardrobeSlot).Where(s => !hidden.Contains(s)), StringComparer.Ordinal);
        // Underwear hides the skin under it as a garment does.
        foreach (var p in race.ResolvePieces())
            if (p.CoveredBy.Length == 0 || !wornSlots.Contains(p.CoveredBy)) list.Add((p, p.ColorName, null, null, p.ColorName == SkinColorName, p.CoveredBy.Length > 0, ""));
        foreach (var slot in Data.recipe.slotDataList)
            if (slot?.Asset.Piece is { } sp) list.Add((Rebound(race, sp), sp.ColorName, slot.GetOverlay(0), null, false, false, ""));
        foreach (var r in worn)
        {
            if (hidden.Contains(r.wardrobeSlot)) continue;
            if (r.Chain != null)
            {
                // A chain swings off the body: it hides no skin.
                if (TryGetChainPiece(r, out var chainPiece, out var chainBones)) list.Add((chainPiece, r.ColorName ?? chainPiece.ColorName, null, chainBones, false, false, ""));
                continue;
            }
            var piece = r.Piece != null ? Rebound(race, r.Piece) : r.Style is { } style ? race.ResolveClothing(style) : null;
            if (piece != null) list.Add((piece, r.ColorName ?? piece.ColorName, null, null, false, true, r.wardrobeSlot));
        }
        return list;
    }

    // Pieces given by slots and recipes are authored like the race's own: bound to its design pose.
    static BodyPiece Rebound(RaceData race, BodyPiece piece) => race.Design is { } d ? d.Rebind(piece) : piece;

    static Mesh? LevelMesh(BodyPiece piece, int level) =>
        piece.Levels.Length == 0 ? null : piece.Levels[Math.Clamp(level, 0, piece.Levels.Length - 1)];

    int FinestLevelOf(string slot) => slot.Length > 0 && FinestLevelBySlot.TryGetValue(slot, out int level) ? level : 0;

    // The body's skin without what the garments worn hide, each garment at the level it is drawn at beside the
    // skin's; every other piece as it is.
    Mesh? DrawnMesh(PieceRenderer pr, int level)
    {
        var mesh = pr.Piece == null ? null : LevelMesh(pr.Piece, Math.Max(level, pr.FinestLevel));
        if (mesh == null || !pr.IsSkin || !TrimCoveredSkin || _garments.Count == 0 || World == null) return mesh;
        var garments = new Mesh[_garments.Count];
        int n = 0;
        foreach (var (g, finest) in _garments)
            if (LevelMesh(g, Math.Max(level, finest)) is { } gm) garments[n++] = gm;
        if (n == 0) return mesh;
        return World.Services.GetOrAdd(static () => new CoveredSkinMemo()).Trimmed(mesh, garments[..n]);
    }

    /// <summary>
    /// The mesh of renderer <paramref name="index"/>'s piece at the level drawn, whole: the skin includes what the
    /// garments hide and the renderer leaves out. For writers that hand the avatar on, where the clothes may change.
    /// </summary>
    public Mesh? WholeMeshAt(int index) => _renderers[index].Piece is { } piece ? LevelMesh(piece, _levelOfDetail) : _renderers[index].Renderer.Mesh;

    void Recolor()
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var pr = _renderers[i];
            var material = pr.Renderer.Material;
            if (material == null) continue;
            var c = GetEffectiveColor(pr.ColorName);
            var color = c?.DisplayColor ?? Kelo.Engine.Math.ColorF.White;
            if (pr.Overlay != null) color *= pr.Overlay.color;
            material.Color = color;
            material.SetFloat("_Metallic", c?.Metallic.R ?? 0f);
            material.SetFloat("_Glossiness", c?.Gloss ?? 0f);
        }
    }

    /// <summary>Recomputes every renderer's bone matrices from the skeleton as it stands (no skinning).</summary>
    public void UpdateBoneMatrices()
    {
        for (int i = 0; i < _renderers.Count; i++) SkinningMath.UpdateBoneMatrices(_renderers[i].Renderer);
    }

    /// <summary>Switches every renderer to a level of detail (clamped to what each piece has); no build follows.</summary>
    public void SetLevelOfDetail(int level)
    {
        if (level < 0) level = 0;
        if (level == _levelOfDetail) return;
        _levelOfDetail = level;
        foreach (var pr in _renderers)
            if (pr.Piece != null) pr.Renderer.Mesh = DrawnMesh(pr, level);
    }

    /// <summary>How many levels of detail the finest-equipped piece has (at least 1).</summary>
    public int LevelOfDetailCount => _renderers.Count == 0 ? 1 : Math.Max(1, _renderers.Max(r => r.Piece?.Levels.Length ?? 1));

    sealed class PieceRenderer
    {
        public PieceRenderer(SceneObject obj, SkinnedRenderer renderer)
        {
            Object = obj;
            Renderer = renderer;
        }

        public SceneObject Object { get; }
        public SkinnedRenderer Renderer { get; }
        public BodyPiece? Piece;
        public string ColorName = "";
        public OverlayInstance? Overlay;
        public bool IsSkin;
        public int FinestLevel;
    }
}
