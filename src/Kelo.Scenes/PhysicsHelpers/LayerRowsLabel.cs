using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>Writes the collision matrix rows of layer 0 and the fixer's two layers once the fixer has run.</summary>
public sealed class LayerRowsLabel : Behaviour
{
    /// <summary>The three text lines.</summary>
    public TextWidget[] rows = Array.Empty<TextWidget>();

    bool _written;

    /// <inheritdoc />
    protected override void Update()
    {
        // Starts run before the first update, so the fixer has set the matrix by now.
        if (_written || rows.Length < 3) return;
        _written = true;
        var layers = World!.Physics.Layers;
        rows[0].Text = LayerRows.Row(layers, 0);
        rows[1].Text = LayerRows.Row(layers, CollisionMatrixFixer.RagdollLayerOf(layers));
        rows[2].Text = LayerRows.Row(layers, CollisionMatrixFixer.NoCollisionLayerOf(layers));
    }
}
