using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Engine.Rendering;

/// <summary>One world-space line to draw this frame.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, ColorF Color);

/// <summary>Lines behaviours draw for one frame; cleared when the next frame begins.</summary>
public sealed class DebugLines
{
    readonly List<DebugLine> _lines = new();

    /// <summary>This frame's lines.</summary>
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Draws a line between two points.</summary>
    public void DrawLine(Vector3 from, Vector3 to, ColorF color) => _lines.Add(new DebugLine(from, to, color));

    /// <summary>Draws a ray from a point along a vector.</summary>
    public void DrawRay(Vector3 from, Vector3 direction, ColorF color) => _lines.Add(new DebugLine(from, from + direction, color));

    internal void BeginFrame() => _lines.Clear();
}
