using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// A trigger volume that opens up to two doors when any collider enters it (which collider is not looked at).
/// It never closes them. Sits on the object with the trigger collider.
/// </summary>
public sealed class DoorManager : Behaviour
{
    /// <summary>The first door, or none.</summary>
    public IDoor? door1;
    /// <summary>The second door, or none.</summary>
    public IDoor? door2;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        door1?.Open();
        door2?.Open();
    }
}
