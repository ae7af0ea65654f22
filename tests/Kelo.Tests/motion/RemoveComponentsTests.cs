/*
 * Checks the component that, on a character's update event, destroys or disables components of
 * that character by type name. Rig builds an avatar, hooks a remover held by another scene object
 * to its CharacterUpdated event and returns all three. A test then puts components on the avatar,
 * rebuilds it, steps the world and looks at what is left.
 */
using Kelo.AvatarLayer.Building;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class RemoveComponentsTests
{
    sealed class Nameplate : Behaviour { }
    sealed class Halo : Behaviour { }

    // Adds a box collider to the character at every rebuild, as a scene helper sizing a body for it would.
    sealed class ColliderEveryBuild
    {
        public void OnCharacterUpdate(AvatarData data) => data.SceneObject.AddComponent<BoxCollider>();
    }

    static (TinyAvatarWorld W, Kelo.AvatarLayer.Components.AvatarComponent Avatar, KeloRemoveComponents Remover) Rig(string[] remove, string[] disable)
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var remover = w.World.CreateObject("Remover").AddComponent<KeloRemoveComponents>();
        remover.removeComponentNames = remove;
        remover.disableComponentNames = disable;
        // Hooked up only after the avatar is made, so a test can add its components first and have
        // the next rebuild deal with them.
        avatar.CharacterUpdated.AddListener(remover.OnCharacterUpdate);
        return (w, avatar, remover);
    }

    [Fact]
    public void A_rebuild_destroys_the_named_components_and_disables_the_named_behaviours()
    {
        // An entry may be a bare type name or one with its namespace; both kinds must match.
        // "Missing" matches nothing and must not stop the others.
        var (w, avatar, _) = Rig(new[] { "Halo", "Kelo.Engine.Physics.SphereCollider" }, new[] { "Nameplate", "BoxCollider", "Missing" });
        var root = avatar.SceneObject;
        var halo = root.AddComponent<Halo>();
        var nameplate = root.AddComponent<Nameplate>();
        var sphere = root.AddComponent<SphereCollider>();
        var box = root.AddComponent<BoxCollider>();

        avatar.BuildCharacter();
        w.Step();

        Assert.True(halo.IsDestroyed);
        Assert.True(sphere.IsDestroyed);
        Assert.False(nameplate.Enabled);
        Assert.False(nameplate.IsDestroyed);
        // A collider is not a behaviour: a disable entry naming it leaves it alone.
        Assert.True(box.Enabled);
        Assert.False(box.IsDestroyed);
        // A component that no list names stays on the character.
        Assert.NotNull(root.GetComponent<Kelo.AvatarLayer.Components.AvatarComponent>());
    }

    [Fact]
    public void Components_a_rebuild_makes_again_are_removed_again_at_every_rebuild()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar(step: false);
        // Added before the remover's listener, so that each build makes its collider before the
        // remover looks for it.
        avatar.CharacterUpdated.AddListener(new ColliderEveryBuild().OnCharacterUpdate);
        var remover = w.World.CreateObject("Remover").AddComponent<KeloRemoveComponents>();
        remover.removeComponentNames = new[] { "BoxCollider" };
        avatar.CharacterUpdated.AddListener(remover.OnCharacterUpdate);

        for (int build = 0; build < 3; build++)
        {
            // The avatar was made without a step, so the first round's step does the first build;
            // the two later rounds ask for one, which makes three.
            if (build > 0) avatar.BuildCharacter();
            w.Step();
            Assert.Null(avatar.SceneObject.GetComponent<BoxCollider>());
        }
        Assert.Equal(3, avatar.BuildCount);
    }

    [Fact]
    public void Names_the_character_does_not_carry_and_a_character_without_an_animator_do_nothing()
    {
        // Empty and null entries must be passed over without an exception.
        var (w, avatar, remover) = Rig(new[] { "Nothing", "", null! }, new[] { "AlsoNothing" });
        int before = avatar.SceneObject.Components.Count;
        avatar.BuildCharacter();
        w.Step();
        Assert.Equal(before, avatar.SceneObject.Components.Count);

        // A bare AvatarData has no animator beside it. The list names that very component, yet it
        // must survive, because a character without an animator is left alone.
        var bare = w.World.CreateObject("Bare").AddComponent<AvatarData>();
        remover.removeComponentNames = new[] { "AvatarData" };
        remover.OnCharacterUpdate(bare);
        w.Step();
        Assert.False(bare.IsDestroyed);
    }
}
