using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Sets, once at start, which physics layers collide with the ragdoll layer and the no-collision layer: the
/// ragdoll layer ("Ragdoll", layer 8 when no layer has that name) then collides only with itself and with layers
/// 0 to 7, and the no-collision layer ("NoCollisions", else 10) with no layer from 8 to 31, itself included.
/// Layers 0 to 7 are never touched.
/// <para>Each world has its own layer table, so the fix holds for every later scene of that world (the matrix stays
/// set) and never reaches another world. The two layer numbers are found in the table being fixed, never kept
/// class-wide: <see cref="FixLayers(PhysicsLayers)"/> needs no instance, and an instance remembers what its own
/// start found.</para>
/// </summary>
public sealed class CollisionMatrixFixer : Behaviour
{
    /// <summary>The layer taken as the ragdoll layer when no layer is named "Ragdoll".</summary>
    public const int FallbackRagdollLayer = 8;

    /// <summary>The layer taken as the no-collision layer when no layer is named "NoCollisions".</summary>
    public const int FallbackNoCollisionLayer = 10;

    /// <summary>The name of the ragdoll layer.</summary>
    public const string RagdollLayerName = "Ragdoll";

    /// <summary>The name of the no-collision layer.</summary>
    public const string NoCollisionLayerName = "NoCollisions";

    // The first layer the fix goes over; the engine's own layers below it keep their collisions.
    const int FirstUserLayer = 8;

    /// <summary>The ragdoll layer this fixer's start found (8 until it has run).</summary>
    public int RagdollLayer { get; private set; } = FallbackRagdollLayer;

    /// <summary>The no-collision layer this fixer's start found (10 until it has run).</summary>
    public int NoCollisionLayer { get; private set; } = FallbackNoCollisionLayer;

    /// <inheritdoc />
    protected override void Start()
    {
        var layers = RequireWorld().Physics.Layers;
        (RagdollLayer, NoCollisionLayer) = FindLayers(layers);
        FixLayers(layers, RagdollLayer, NoCollisionLayer);
    }

    /// <summary>The ragdoll layer of a table: the one named "Ragdoll", else 8.</summary>
    public static int RagdollLayerOf(PhysicsLayers layers) => FindLayers(layers).Ragdoll;

    /// <summary>The no-collision layer of a table: the one named "NoCollisions", else 10.</summary>
    public static int NoCollisionLayerOf(PhysicsLayers layers) => FindLayers(layers).NoCollision;

    /// <summary>Looks the two layer names up in a table, falling back to layers 8 and 10 for names it lacks.</summary>
    public static (int Ragdoll, int NoCollision) FindLayers(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int ragdoll = layers.IndexOf(RagdollLayerName);
        int none = layers.IndexOf(NoCollisionLayerName);
        return (ragdoll >= 0 ? ragdoll : FallbackRagdollLayer, none >= 0 ? none : FallbackNoCollisionLayer);
    }

    /// <summary>Fixes a layer table for the two layers its names give (see <see cref="FindLayers"/>).</summary>
    public static void FixLayers(PhysicsLayers layers)
    {
        var (ragdoll, none) = FindLayers(layers);
        FixLayers(layers, ragdoll, none);
    }

    /// <summary>
    /// Fixes a layer table for two layers: for every layer L from 8 to 31 the ragdoll layer stops colliding with L
    /// (unless L is the ragdoll layer) and the no-collision layer stops colliding with L (itself included); then
    /// the ragdoll layer collides with itself again.
    /// </summary>
    public static void FixLayers(PhysicsLayers layers, int ragdoll, int none)
    {
        ArgumentNullException.ThrowIfNull(layers);
        for (int layer = FirstUserLayer; layer < PhysicsLayers.Count; layer++)
        {
            if (layer != ragdoll) layers.IgnoreLayerCollision(ragdoll, layer);
            layers.IgnoreLayerCollision(none, layer);
        }
        layers.IgnoreLayerCollision(ragdoll, ragdoll, ignore: false);
    }
}
