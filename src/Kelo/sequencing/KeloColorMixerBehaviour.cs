using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// The colour track's mixer. Every evaluated frame it starts from the avatar's current colour under the first
/// clip's name and mixes each input's colour in by that input's weight, in input order (weights are not
/// normalised: weight 0 leaves the colour, weight 1 replaces it). Once <see cref="elapsedTime"/> reaches
/// <see cref="timeStep"/> the result is written under the last clip's name and a colour-only build is queued;
/// the excess time is dropped. Because each application starts from what the avatar holds, a clip held at
/// weight w moves the colour the fraction w of the way per application. One track therefore drives the one
/// shared colour its clips name. While the director holds at the end, a due application that would not change
/// the colour is skipped, so a finished cut-scene does not recolour the avatar five times a second.
/// </summary>
public sealed class KeloColorMixerBehaviour : TrackMixer
{
    /// <summary>The avatar bound in the last evaluated frame, or null when the binding was not an avatar component.</summary>
    public AvatarComponent? avatar;

    /// <summary>Seconds of sequence time accumulated since the last application.</summary>
    public float elapsedTime;

    /// <summary>Minimum seconds between two applications, copied from the track when the mixer is made.</summary>
    public float timeStep = 0.2f;

    // Below an eighth of one step of an 8-bit channel: a change that no texture shows.
    const float Unchanged = 1f / 2048f;

    /// <inheritdoc />
    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        avatar = binding as AvatarComponent;
        if (avatar == null)
        {
            if (Log.IsDebugBuild)
                Log.Warning($"Color track '{frame.Track.Name}': no avatar component is set for the color clip's node.");
            return;
        }

        int n = frame.InputCount;
        if (n < 1) return;

        // The avatar's own colour, else its race's default: a shared colour the avatar never set is still drawn.
        var first = frame.GetInputBehaviour<KeloColorBehaviour>(0);
        var current = avatar.GetEffectiveColor(first.sharedColorName);
        var c = current != null ? current.Color : ColorF.Black;

        elapsedTime += frame.DeltaTime;

        for (int i = 0; i < n; i++)
        {
            float w = frame.GetInputWeight(i);
            var target = frame.GetInputBehaviour<KeloColorBehaviour>(i).color;
            c = new ColorF(
                c.R * (1f - w) + target.R * w,
                c.G * (1f - w) + target.G * w,
                c.B * (1f - w) + target.B * w,
                c.A * (1f - w) + target.A * w);
        }

        if (elapsedTime < timeStep) return;
        elapsedTime = 0f;
        var last = frame.GetInputBehaviour<KeloColorBehaviour>(n - 1);
        if (frame.IsHeld && avatar.GetEffectiveColor(last.sharedColorName) is { } held && Near(held.Color, c)) return;
        avatar.SetColor(last.sharedColorName, c, ColorF.Clear, 0f, updateTexture: false);
        avatar.UpdateColors(triggerDirty: true);
    }

    static bool Near(ColorF a, ColorF b) =>
        MathF.Abs(a.R - b.R) <= Unchanged && MathF.Abs(a.G - b.G) <= Unchanged && MathF.Abs(a.B - b.B) <= Unchanged && MathF.Abs(a.A - b.A) <= Unchanged;
}
