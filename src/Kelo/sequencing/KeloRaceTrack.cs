using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>A track of race clips bound to an avatar component; it has no mixer of its own, each active clip acts itself.</summary>
public sealed class KeloRaceTrack : Track
{
    /// <inheritdoc />
    public override ColorF DisplayColor => new(0.2f, 0.2f, 0.2f, 1f);

    /// <inheritdoc />
    public override Type AcceptedClipType => typeof(KeloRaceClip);

    /// <inheritdoc />
    public override Type? BindingType => typeof(AvatarComponent);
}

/// <summary>A clip that holds the avatar at a race while it is active. Race clips do not blend.</summary>
public sealed class KeloRaceClip : Clip
{
    /// <summary>Name of the race to switch to ("HumanMaleDCS", say).</summary>
    public string raceToChangeTo = "";

    /// <summary>A new behaviour carrying this clip's race name.</summary>
    public override ClipBehaviour CreateBehaviour() => new KeloRaceBehaviour { raceToChangeTo = raceToChangeTo };
}

/// <summary>
/// The per-clip record of a race clip. Every frame of its clip it switches the bound avatar to its race unless
/// the avatar already has it (exact name), so any other race change during the clip is undone on the next frame.
/// A race the avatar cannot switch to is asked for again every frame; the avatar warns each time.
/// </summary>
public sealed class KeloRaceBehaviour : ClipBehaviour
{
    /// <summary>Name of the race to switch to; empty does nothing.</summary>
    public string raceToChangeTo = "";

    /// <inheritdoc />
    public override void ProcessFrame(in ClipFrame frame, object? binding)
    {
        if (binding is not AvatarComponent avatar) return;
        if (string.IsNullOrEmpty(raceToChangeTo)) return;
        if (string.Equals(avatar.ActiveRaceName, raceToChangeTo, StringComparison.Ordinal)) return;
        avatar.ChangeRace(raceToChangeTo, RaceChangeOptions.Default);
    }
}
