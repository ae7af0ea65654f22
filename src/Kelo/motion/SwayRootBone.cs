using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// The first bone of a sway chain. When it starts (or when <see cref="SetupBoneChains"/> is called) it walks every
/// bone below it, depth first in child order, gives each a <see cref="SwayBone"/> with the root's settings and
/// lists them; in each physics step it advances every listed bone by one spring step of <c>1/60</c>, whatever the
/// physics step's length. A bone comes before the bones below it, so each is moved before its children take their
/// rest points from it. The root itself does not move. Disabling it stops the chain where it is. A chain ends where
/// another root begins: a bone with a <see cref="SwayRootBone"/> of its own, and everything below it, belong to that
/// root, which keeps its own settings and steps its own chain; a root that starts inside the chain of a root above it
/// has that chain built again without it.
/// <para>
/// Building the chain again lists every bone it reaches once: the list is cleared first, and each bone keeps its
/// <see cref="SwayBone"/> and is initialised again from the pose it has at that moment.
/// </para>
/// </summary>
public class SwayRootBone : SwayBone
{
    /// <summary>Copy the root's settings into every chain bone in each physics step (a new limit still waits for the next build).</summary>
    public bool UpdateChangesEachFrame;

    /// <summary>Bones left out of the chain with everything below them; null entries exclude nothing.</summary>
    public List<Transform?> Exclusions = new();

    readonly List<SwayBone> SwayBones = new();

    // The time factor of every spring step: 1/60, whatever the engine's physics step length.
    readonly float step = 0.016666668f;

    /// <summary>The chain bones in the order they are stepped.</summary>
    public IReadOnlyList<SwayBone> ChainBones => SwayBones;

    /// <inheritdoc />
    protected override void Start() => SetupBoneChains();

    /// <summary>Builds the chain now from the bones below this one (what start-up does).</summary>
    public void SetupBoneChains()
    {
        SwayBones.Clear();
        AddChildBones(Transform, toplevel: true);
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<SwayRootBone>() is { IsDestroyed: false } outer && outer.Lists(SceneObject))
                outer.SetupBoneChains();
    }

    // The outer chain lists the object's plain sway bone, which it gave it before this root was added.
    bool Lists(SceneObject bone)
    {
        foreach (var b in SwayBones)
            if (b.SceneObject == bone) return true;
        return false;
    }

    void AddChildBones(Transform transform, bool toplevel)
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (Exclusions.Contains(child) || child.SceneObject.GetComponent<SwayRootBone>() is { IsDestroyed: false }) continue;
            var bone = child.SceneObject.GetComponent<SwayBone>() ?? child.SceneObject.AddComponent<SwayBone>();
            CopySettings(bone);
            bone.isTopLevel = toplevel;
            bone.Initialize();
            SwayBones.Add(bone);
            if (child.ChildCount > 0) AddChildBones(child, toplevel: false);
        }
    }

    void CopySettings(SwayBone bone)
    {
        bone.elasticity = elasticity;
        bone.inertia = inertia;
        bone.limit = limit;
        bone.OrientOnly = OrientOnly;
    }

    /// <inheritdoc />
    protected override void PhysicsStep()
    {
        var bones = SwayBones;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone.IsDestroyed) continue; // removed with its item; the next build of the chain drops it
            bone.DoUpdate(step);
            if (UpdateChangesEachFrame) CopySettings(bone);
        }
    }
}
