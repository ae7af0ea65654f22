using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Sets, once at start, which physics layers collide with the ragdoll layer and the no-collision layer: the
/// ragdoll layer ("Ragdoll", layer 8 when no layer has that name) then collides only with itself and with layers
/// 0 to 7, and the no-collision layer ("NoCollisions", else 10) with no layer from 8 to 31, itself included.
/// Layers 0 to 7 are never touched.
/// <para>The two layer numbers are class-wide (every instance shares them) and the matrix is engine-wide, so the fix
/// outlives the scene; each started instance looks the names up and fixes the matrix again. Start works on the
/// world's layer table; <see cref="FixLayers()"/> without a table works on <see cref="PhysicsLayers.Shared"/>.</para>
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

    static int _defaultRagdollLayer = FallbackRagdollLayer;
    static int _noCollisionLayer = FallbackNoCollisionLayer;

    /// <summary>The ragdoll layer the last start found (8 until one has run).</summary>
    public static int RagdollLayer => _defaultRagdollLayer;

    /// <summary>The no-collision layer the last start found (10 until one has run).</summary>
    public static int NoCollisionLayer => _noCollisionLayer;

    /// <inheritdoc />
    protected override void Start()
    {
        var layers = World?.Physics.Layers ?? PhysicsLayers.Shared;
        FindLayers(layers);
        FixLayers(layers);
    }

    /// <summary>Looks the two layer names up in a table, falling back to layers 8 and 10 for names it lacks.</summary>
    public static void FindLayers(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int ragdoll = layers.IndexOf(RagdollLayerName);
        int none = layers.IndexOf(NoCollisionLayerName);
        _defaultRagdollLayer = ragdoll >= 0 ? ragdoll : FallbackRagdollLayer;
        _noCollisionLayer = none >= 0 ? none : FallbackNoCollisionLayer;
    }

    /// <summary>Fixes the engine-wide layer table (<see cref="PhysicsLayers.Shared"/>) for the current two layers.</summary>
    public static void FixLayers() => FixLayers(PhysicsLayers.Shared);

    /// <summary>
    /// Fixes a layer table for the current two layers: for every layer L from 8 to 31 the ragdoll layer stops
    /// colliding with L (unless L is the ragdoll layer) and the no-collision layer stops colliding with L (itself
    /// included); then the ragdoll layer collides with itself again.
    /// </summary>
    public static void FixLayers(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int ragdoll = _defaultRagdollLayer, none = _noCollisionLayer;
        for (int layer = FirstUserLayer; layer < PhysicsLayers.Count; layer++)
        {
            if (layer != ragdoll) layers.IgnoreLayerCollision(ragdoll, layer);
            layers.IgnoreLayerCollision(none, layer);
        }
        layers.IgnoreLayerCollision(ragdoll, ragdoll, ignore: false);
    }
}
