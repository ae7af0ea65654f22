using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Scene;

namespace Kelo.Customisation;

/// <summary>
/// Forwards a widget's value to the sample customizer as a change of one named DNA value. The customizer writes
/// the value into its avatar's DNA sets and does not rebuild: the update is left to whoever owns the avatar.
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep their camelCase names
public sealed class KeloDnaTweaker : Behaviour
{
    /// <summary>The DNA value's name.</summary>
    public string dnaToTweak = "";
    /// <summary>The sample customizer that owns the avatar.</summary>
    public SampleCustomizer? customizer;

    /// <summary>Has the customizer set <see cref="dnaToTweak"/> to <paramref name="newValue"/>; an empty name or no customizer does nothing.</summary>
    public void TweakDNA(float newValue)
    {
        if (string.IsNullOrEmpty(dnaToTweak) || customizer == null) return;
        customizer.PerformDNAChange(dnaToTweak, newValue);
    }
}
