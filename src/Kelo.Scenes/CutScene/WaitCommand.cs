using System.Globalization;
using Kelo.Engine.Flowchart;
using Kelo.Engine.Math;

namespace Kelo.Scenes.CutScene;

/// <summary>A flowchart command that holds the flowchart for a number of seconds of frame time.</summary>
[CommandInfo("Flow", "Wait", "Waits for a number of seconds before the next command.")]
public sealed class WaitCommand : Command
{
    /// <summary>Seconds to wait.</summary>
    public float duration = 1f;

    float _elapsed;
    int _enteredFrame = -1;

    /// <inheritdoc />
    public override void OnEnter()
    {
        _elapsed = 0f;
        _enteredFrame = World?.Time.FrameCount ?? -1;
        if (duration <= 0f) Continue();
    }

    /// <summary>Counts frame time while executing; the frame that entered it does not count.</summary>
    protected override void Update()
    {
        if (!IsExecuting || World!.Time.FrameCount == _enteredFrame) return;
        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= duration - 1e-5f) Continue();
    }

    /// <inheritdoc />
    public override string GetSummary() => string.Format(CultureInfo.InvariantCulture, "{0:0.#} s", duration);

    /// <summary>A pale grey-blue.</summary>
    public override ColorF GetButtonColor() => new(0.72f, 0.78f, 0.86f, 1f);
}
