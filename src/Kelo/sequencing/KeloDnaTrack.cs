using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>A track of DNA clips bound to an avatar component: it blends named DNA values towards its clips' values.</summary>
public sealed class KeloDnaTrack : Track
{
    /// <inheritdoc />
    public override ColorF DisplayColor => new(0.2f, 0.8f, 0.2f, 1f);

    /// <inheritdoc />
    public override Type AcceptedClipType => typeof(KeloDnaClip);

    /// <inheritdoc />
    public override Type? BindingType => typeof(AvatarComponent);

    /// <summary>A DNA mixer for one graph.</summary>
    public override TrackMixer? CreateMixer(int inputCount) => new KeloDnaMixerBehaviour();
}

/// <summary>A clip holding a list of named DNA values to reach; overlapping DNA clips cross-fade.</summary>
public sealed class KeloDnaClip : Clip
{
    /// <summary>The stored record every graph gets a copy of; made with its defaults.</summary>
    public KeloDnaBehaviour template = new();

    /// <summary>DNA clips blend.</summary>
    public override ClipCapabilities Capabilities => ClipCapabilities.Blending;

    /// <summary>A copy of <see cref="template"/> for one graph, with a list of its own.</summary>
    public override ClipBehaviour CreateBehaviour() => (template ?? new KeloDnaBehaviour()).Clone();
}

/// <summary>The per-clip record of a DNA clip: the values it drives and whether it asks for a DNA-only build each frame.</summary>
public sealed class KeloDnaBehaviour : ClipBehaviour
{
    /// <summary>After applying this clip's values in a frame, ask the avatar for a DNA-only build.</summary>
    public bool rebuildImmediately = true;

    /// <summary>The DNA values this clip drives, applied in list order.</summary>
    public List<DnaTuple> dnaValues = new();

    /// <summary>A copy with its own list, so a graph never edits the stored clip's values.</summary>
    public override ClipBehaviour Clone()
    {
        var copy = (KeloDnaBehaviour)base.Clone();
        copy.dnaValues = dnaValues == null ? new List<DnaTuple>() : new List<DnaTuple>(dnaValues);
        return copy;
    }

    /// <summary>One DNA value by name and its target.</summary>
    public struct DnaTuple
    {
        /// <summary>Builds a named target.</summary>
        public DnaTuple(string name, float value)
        {
            Name = name;
            Value = value;
        }

        /// <summary>The DNA name ("headSize", say).</summary>
        public string Name;

        /// <summary>The value reached at weight 1, normally 0 to 1.</summary>
        public float Value;
    }
}
