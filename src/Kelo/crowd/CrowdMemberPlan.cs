using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

/// <summary>
/// Everything about one crowd member that is pure data, worked out on a worker before the member exists: where it
/// stands, its race, its dressed slot list and its colours. Its coarse meshes are in the world's
/// <see cref="CrowdCoarseCache"/> by the time the plan is handed to the frame thread.
/// </summary>
public sealed class CrowdMemberPlan
{
    internal CrowdMemberPlan(int index, Vector3 position) => (Index, Position) = (index, position);

    /// <summary>The member's index in the crowd: its place in the grid and its random draws follow from it.</summary>
    public int Index { get; }

    /// <summary>Where it stands, in the generator's space.</summary>
    public Vector3 Position { get; }

    /// <summary>The set it was dressed from, or null when the generator has no sets.</summary>
    public KeloCrowdRandomSet? Set { get; internal set; }

    /// <summary>The race of the set; null when the set names a race the context lacks (the member is skipped).</summary>
    public RaceData? Race { get; internal set; }

    /// <summary>The slot list to give the member's recipe; null when the set has no slot elements.</summary>
    public SlotInstance?[]? Slots { get; internal set; }

    /// <summary>The skin colour drawn for it.</summary>
    public ColorF Skin { get; internal set; }

    /// <summary>The hair colour drawn for it.</summary>
    public ColorF Hair { get; internal set; }

    /// <summary>The shine drawn for it.</summary>
    public ColorF Shine { get; internal set; }

    /// <summary>The pieces its coarse meshes merge, in its renderers' order; null when it has no race.</summary>
    internal IReadOnlyList<CrowdCoarseMesh.Piece>? CoarsePieces { get; set; }

    /// <summary>Each of <see cref="CoarsePieces"/>' colours as its build will give them: the tints of its picture.</summary>
    internal IReadOnlyList<ColorF>? Tints { get; set; }

    /// <summary>Its race's bones mapped to the ones its coarse meshes keep.</summary>
    internal int[]? Target { get; set; }

    /// <summary>What went wrong while it was dressed (a name the libraries lack), to be said when it is made; or null.</summary>
    public string? Warning { get; internal set; }
}
