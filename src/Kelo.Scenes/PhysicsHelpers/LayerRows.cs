using System.Text;
using Kelo.Engine.Physics;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>Writes a row of the collision matrix as text: the layers a layer collides with, as ranges ("0-7, 9").</summary>
public static class LayerRows
{
    /// <summary>"Name (n): ranges" for one layer of a table; "none" when it collides with no layer.</summary>
    public static string Row(PhysicsLayers layers, int layer)
    {
        string name = layers.NameOf(layer);
        var text = new StringBuilder();
        text.Append(name.Length > 0 ? name : "Layer").Append(" (").Append(layer).Append("): ");
        text.Append(Ranges(layers.CollisionMask(layer)));
        return text.ToString();
    }

    /// <summary>The set bits of a 32-layer mask as ranges, "0-7, 9, 11-31", or "none".</summary>
    public static string Ranges(int mask)
    {
        var text = new StringBuilder();
        int i = 0;
        while (i < PhysicsLayers.Count)
        {
            if ((mask & (1 << i)) == 0) { i++; continue; }
            int start = i;
            while (i + 1 < PhysicsLayers.Count && (mask & (1 << (i + 1))) != 0) i++;
            if (text.Length > 0) text.Append(", ");
            text.Append(start);
            if (i > start) text.Append('-').Append(i);
            i++;
        }
        return text.Length > 0 ? text.ToString() : "none";
    }
}
