using Kelo.Crowd;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// Regenerates the crowd once the count or seed slider has stood still for <see cref="settleSeconds"/>: moving a
/// slider shows its crowd without a press of Regenerate, and a drag does not restart the generation every frame
/// (a generation builds twenty avatars a frame, which would make the drag itself stutter).
/// </summary>
public sealed class CrowdRegenerateOnSettle : Behaviour
{
    /// <summary>The generator to restart.</summary>
    public CrowdGenerator? generator;

    /// <summary>Seconds without a change before the crowd is made again.</summary>
    public float settleSeconds = 0.35f;

    float _waited;
    bool _pending;

    /// <summary>Notes a change of a setting; the crowd follows once the settings have settled.</summary>
    public void Changed()
    {
        _pending = true;
        _waited = 0f;
    }

    /// <summary>Makes the crowd now, dropping a wait for the settings to settle.</summary>
    public void RegenerateNow()
    {
        _pending = false;
        generator?.Generate();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_pending || generator == null || World == null) return;
        _waited += World.Time.DeltaTime;
        if (_waited < settleSeconds) return;
        RegenerateNow();
    }
}
