using Kelo.Avatars.Components;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Customizer;

/// <summary>
/// Steps a scene runs by itself once its avatar is created, one step a frame, so each step's rebuild is done
/// before the next: what a user would click, for pictures and checks without a mouse. Steps come from an
/// environment variable that the scene reads (see the scene's summary).
/// </summary>
public sealed class ScriptedSteps : Behaviour
{
    /// <summary>The avatar whose creation starts the steps.</summary>
    public AvatarComponent? Avatar;

    readonly Queue<Action> _steps = new();
    bool _started;

    /// <summary>Adds a step at the end.</summary>
    public void Add(Action step) => _steps.Enqueue(step);

    /// <summary>How many steps are still to run.</summary>
    public int Pending => _steps.Count;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_started)
        {
            _started = Avatar == null || Avatar.IsCreated;
            return;
        }
        if (_steps.Count > 0) _steps.Dequeue()();
    }
}
