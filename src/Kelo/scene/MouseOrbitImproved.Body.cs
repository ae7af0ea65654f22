/*
 * Adds no behaviour to the orbit camera, whose Start freezes the physics body's rotation.
 */
namespace Kelo.SceneBehaviours;

public sealed partial class MouseOrbitImproved
{
    void StartPhysicsBody() { }
}
