using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>Where a text sits relative to its object's position.</summary>
public enum TextAnchor
{
    /// <summary>Centred on the position.</summary>
    MiddleCenter,
    /// <summary>Its lower edge centred on the position.</summary>
    LowerCenter,
    /// <summary>Its upper-left corner on the position.</summary>
    UpperLeft,
}

/// <summary>Text drawn in the world on its object's plane, facing along the object's rotation.</summary>
public sealed class Text3D : Behaviour
{
    /// <summary>The text.</summary>
    public string Text = "";
    /// <summary>Colour.</summary>
    public ColorF Color = ColorF.White;
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize = 0.1f;
    /// <summary>Placement relative to the position.</summary>
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
}
