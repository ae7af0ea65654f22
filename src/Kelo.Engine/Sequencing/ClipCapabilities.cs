namespace Kelo.Engine.Sequencing;

/// <summary>What a clip kind can do on its track. Stored as a number by clip kinds, so the values are fixed.</summary>
[Flags]
public enum ClipCapabilities
{
    /// <summary>Nothing: the clip is a discrete change, weight 1 throughout, never cross-faded or eased.</summary>
    None = 0,
    /// <summary>Overlapping clips of this kind cross-fade, and the clip's ease-in and ease-out apply.</summary>
    Blending = 16,
}
