using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// The root of a widget tree: the widgets on its object and below it are laid out in the whole screen and drawn
/// in tree order. Canvases draw by <see cref="SortOrder"/>, higher on top (and first to get the pointer); equal
/// orders keep the order in which they were added. A canvas below another canvas is a tree of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Drawing order among canvases; higher draws later, on top.</summary>
    public int SortOrder;
}
