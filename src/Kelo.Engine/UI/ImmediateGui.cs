using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>Immediate-mode GUI for the GUI pass. (Stand-in until the widget layer lands.)</summary>
public sealed class ImmediateGui
{
    internal void BeginPass(World world) { }
    internal void EndPass(World world) { }
}
