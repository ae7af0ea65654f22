using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// Starts a sequence once the avatar on the same scene object exists: it listens to the avatar's
/// character-created event and plays <see cref="playableDirector"/> from the start on every such event.
/// If the avatar was already created when this behaviour starts (it was added later), it plays at once,
/// since no created event would come. It stops listening when destroyed.
/// </summary>
public sealed class KeloPlayOnAwake : Behaviour
{
    /// <summary>The director to play; set in the scene.</summary>
    public Director? playableDirector;

    /// <summary>The avatar component found on this scene object when the behaviour starts.</summary>
    public AvatarComponent? avatar;

    Action<AvatarData>? _handler;

    /// <summary>How many times this behaviour has played the director.</summary>
    public int PlayCount { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        avatar = SceneObject.GetComponent<AvatarComponent>();
        if (avatar == null)
        {
            Log.Warning($"{nameof(KeloPlayOnAwake)} on '{SceneObject.Name}' needs an avatar component on the same object.");
            return;
        }
        _handler ??= OnCharacterCreated;
        avatar.CharacterCreated.AddListener(_handler);
        if (avatar.IsCreated) Play();
    }

    /// <summary>Plays the sequence from the start; the avatar data is not used.</summary>
    public void OnCharacterCreated(AvatarData data) => Play();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (avatar != null && _handler != null) avatar.CharacterCreated.RemoveListener(_handler);
    }

    void Play()
    {
        if (playableDirector == null || playableDirector.IsDestroyed)
        {
            Log.Warning($"{nameof(KeloPlayOnAwake)} on '{SceneObject.Name}' has no director to play.");
            return;
        }
        PlayCount++;
        playableDirector.Play();
    }
}
