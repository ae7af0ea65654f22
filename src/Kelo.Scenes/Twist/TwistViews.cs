using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Twist;

/// <summary>
/// The camera views of the "twist-bones" scene, each an orbit around a point: both avatars whole, a close-up of
/// the man's right forearm, of the woman's left forearm (each the arm on the outside of the pair), or of the
/// man's ankles. A view snaps the orbit camera
/// to its target, bone, distance, yaw and pitch; the mouse orbits and zooms from there.
/// </summary>
public sealed class TwistViews : Behaviour
{
    /// <summary>A view: what to orbit, which humanoid bone of it, how far below that bone, how far away, yaw and pitch in degrees.</summary>
    public readonly record struct View(string Name, int Avatar, targetOpts Bone, float Drop, float Distance, float Yaw, float Pitch);

    /// <summary>The views in button order; avatar -1 is the point between the two avatars.</summary>
    public static readonly IReadOnlyList<View> All = new View[]
    {
        new("Both", -1, targetOpts.Head, 0f, 3.3f, 180f, 4f),
        // The forearm views orbit the middle of the forearm, below the elbow, from the front and a little outside.
        new("His forearm", 0, targetOpts.RightLowerArm, 0.12f, 0.72f, 206f, 8f),
        new("Her forearm", 1, targetOpts.LeftLowerArm, 0.11f, 0.68f, 154f, 8f),
        new("Ankles", 0, targetOpts.RightLowerLeg, 0.33f, 0.85f, 196f, 18f),
    };

    /// <summary>The orbit camera the views move.</summary>
    public MouseOrbitImproved? Orbit;

    /// <summary>The point between the avatars that the whole view orbits.</summary>
    public Transform? Centre;

    /// <summary>The avatars' roots, man first.</summary>
    public readonly List<Transform> Avatars = new();

    /// <summary>The index of the view shown last.</summary>
    public int Current { get; private set; }

    /// <summary>Shows a view by its index in <see cref="All"/>; an index out of range is ignored.</summary>
    public void Show(int index)
    {
        if (Orbit == null || (uint)index >= (uint)All.Count) return;
        var v = All[index];
        var target = v.Avatar < 0 ? Centre : v.Avatar < Avatars.Count ? Avatars[v.Avatar] : null;
        if (target == null) return;
        Current = index;
        Orbit.target = target;
        Orbit.TargetBone = v.Bone;
        Orbit.Offset = new System.Numerics.Vector3(0, -v.Drop, 0);
        Orbit.distance = v.Distance;
        Orbit.x = v.Yaw;
        Orbit.y = v.Pitch;
        if (World?.EventSystem.CurrentSelected != null) World.EventSystem.SetSelected(null);
    }

    /// <summary>Shows a view by name (case-insensitive); returns false for an unknown name.</summary>
    public bool Show(string name)
    {
        for (int i = 0; i < All.Count; i++)
            if (string.Equals(All[i].Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(Key(All[i].Name), name, StringComparison.OrdinalIgnoreCase))
            {
                Show(i);
                return true;
            }
        return false;
    }

    /// <summary>A view's name as one lower-case word for the command line ("his-forearm").</summary>
    public static string Key(string name) => name.Replace(' ', '-').ToLowerInvariant();
}
