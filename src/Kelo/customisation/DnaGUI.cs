using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// A slider on the same object drives one named DNA value. The behaviour is inert until the avatar is created:
/// then it takes the value's setter and the slider, shows the value on the slider and from then on writes each
/// slider move and asks for a DNA-only update. It subscribes to the slider once, however often the avatar's
/// creation event is raised, so a move never writes twice. In debug builds a name the avatar lacks is logged at
/// creation, and every move without a setter.
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep their camelCase names
public sealed class DnaGUI : Behaviour
{
    /// <summary>The avatar (set in the scene).</summary>
    public AvatarComponent? avatar;
    /// <summary>The DNA value to drive (set in the scene).</summary>
    public string dnaName = "";
    /// <summary>The setter of <see cref="dnaName"/>, found when the avatar is created.</summary>
    public DnaSetter? DNA;
    /// <summary>The slider on the same object, found when the avatar is created.</summary>
    public SliderWidget? slider;

    readonly Action<AvatarData> _initialize;
    readonly Action<float> _valueChanged;
    bool _subscribed;

    /// <summary>Creates the behaviour with its handlers made once.</summary>
    public DnaGUI()
    {
        _initialize = Initialize;
        _valueChanged = ValueChanged;
    }

    /// <inheritdoc />
    protected override void Start() => avatar?.CharacterCreated.AddListener(_initialize);

    void Initialize(AvatarData keloData)
    {
        if (avatar == null) return;
        if (avatar.GetDnaSetters().TryGetValue(dnaName, out var setter)) DNA = setter;
        else if (Log.IsDebugBuild) Log.Info("dnaName not in dna name list!");
        slider = GetComponent<SliderWidget>();
        if (slider == null) return;
        if (!_subscribed)
        {
            slider.ValueChanged.AddListener(_valueChanged);
            _subscribed = true;
        }
        // Shown without raising the event: the value is the DNA's already, and a clamped one must not be written back.
        if (DNA != null) slider.SetValueWithoutNotify(DNA.Get());
    }

    /// <summary>Writes the slider's value into the DNA and asks for a DNA-only update.</summary>
    public void ValueChanged(float val)
    {
        if (DNA == null)
        {
            if (Log.IsDebugBuild) Log.Info("DNA is null!");
            return;
        }
        DNA.Set(val);
        avatar?.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
    }
}
