using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>Routes pointer input to widgets and knows the selected control. (Stand-in until the widget layer lands.)</summary>
public sealed class EventSystem
{
    /// <summary>Feeds this frame's input to the widgets, before the behaviours update.</summary>
    internal void Process(World world) { }

    /// <summary>Appends the widgets' draw commands to the frame's UI draw list.</summary>
    internal void Draw(World world) { }
}
