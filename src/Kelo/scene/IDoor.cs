namespace Kelo.SceneBehaviours;

/// <summary>
/// What a door trigger asks of a door: to open. The door animates itself (and sounds, where the host has audio);
/// opening an open or opening door again does nothing.
/// </summary>
public interface IDoor
{
    /// <summary>Starts opening the door.</summary>
    void Open();
}
