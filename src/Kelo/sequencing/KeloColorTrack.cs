using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// A track of colour clips bound to an avatar component: it blends one shared colour of the avatar towards its
/// clips' colours. Applying a colour rebuilds the avatar's textures, so the blended colour is applied at most
/// once per <see cref="timeStep"/> seconds of sequence time.
/// </summary>
public sealed class KeloColorTrack : Track
{
    /// <summary>The hint a track editor shows for <see cref="timeStep"/>.</summary>
    public const string TimeStepTooltip = "Time between rebuilding the Kelo texture so we aren't rebuilding it every frame";

    /// <summary>Minimum seconds of sequence time between two applications of the blended colour (0 applies every frame).</summary>
    public float timeStep = 0.2f;

    /// <inheritdoc />
    public override ColorF DisplayColor => new(0.2f, 0.4f, 0.2f, 1f);

    /// <inheritdoc />
    public override Type AcceptedClipType => typeof(KeloColorClip);

    /// <inheritdoc />
    public override Type? BindingType => typeof(AvatarComponent);

    /// <summary>A colour mixer for one graph, carrying this track's time step.</summary>
    public override TrackMixer? CreateMixer(int inputCount) => new KeloColorMixerBehaviour { timeStep = timeStep };
}

/// <summary>A clip that drives one shared colour of the avatar towards a colour; overlapping colour clips cross-fade.</summary>
public sealed class KeloColorClip : Clip
{
    /// <summary>The stored record every graph gets a copy of; made with its defaults.</summary>
    public KeloColorBehaviour template = new();

    /// <summary>Colour clips blend.</summary>
    public override ClipCapabilities Capabilities => ClipCapabilities.Blending;

    /// <summary>A copy of <see cref="template"/> for one graph (a stored clip without one gets the defaults).</summary>
    public override ClipBehaviour CreateBehaviour() => (template ?? new KeloColorBehaviour()).Clone();
}

/// <summary>The per-clip record of a colour clip: which shared colour, and the colour to reach at full weight.</summary>
public sealed class KeloColorBehaviour : ClipBehaviour
{
    /// <summary>Name of the avatar's shared colour the clip drives ("Skin", say).</summary>
    public string sharedColorName = "";

    /// <summary>The colour reached at weight 1.</summary>
    public ColorF color = new(1f, 1f, 1f, 1f);
}
