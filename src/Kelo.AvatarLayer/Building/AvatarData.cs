using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Animation;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Building;

/// <summary>
/// The built state of one avatar, on the avatar's root object beside its <see cref="Components.AvatarComponent"/>:
/// the recipe, the skeleton, the character values that the converters write, the animator and the root.
/// </summary>
public sealed class AvatarData : Component
{
    /// <summary>The recipe the avatar is built from.</summary>
    public AvatarRecipe recipe { get; } = new();

    /// <summary>The skeleton, or null before the first build.</summary>
    public Skeleton? skeleton { get; internal set; }

    /// <summary>The character's overall height, written by the converters.</summary>
    public float characterHeight = 2f;

    /// <summary>The character's radius, written by the converters.</summary>
    public float characterRadius = 0.25f;

    /// <summary>The character's mass, written by the converters.</summary>
    public float characterMass = 50f;

    /// <summary>The animator on the root, made at the first build.</summary>
    public Animator? animator { get; internal set; }

    /// <summary>The animation controller the avatar was given (default animation controller or the race's).</summary>
    public Assets.AnimatorControllerAsset? AnimatorController;

    /// <summary>The avatar component that builds this avatar.</summary>
    public Components.AvatarComponent? Avatar { get; internal set; }

    /// <summary>The avatar's top scene object.</summary>
    public SceneObject rootObject => SceneObject;

    /// <summary>The name of the object that holds the avatar.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The first DNA set of a type on the recipe, or null.</summary>
    public T? GetDna<T>() where T : DnaSet => recipe.GetDna<T>();

    /// <summary>The first DNA set of a type on the recipe, or null.</summary>
    public DnaSet? GetDna(Type type) => recipe.GetDna(type);

    /// <summary>A bone's scene object by name hash, or null.</summary>
    public SceneObject? GetBoneGameObject(int nameHash) => skeleton?.GetBoneObject(nameHash);
}
