using System.Globalization;
using Kelo.AvatarLayer.Bodies;

namespace Kelo.App;

/// <summary>
/// What the window says while bodies and garments are being made on worker threads: a share done and a label
/// such as "Making the bodies… 40%"; while only the scene's drawing is still being readied, "Preparing the
/// scene…" at the share last shown. The label is remade only when it changes, so a frame that shows the same
/// figure makes no string.
/// </summary>
public sealed class LoadingNotice
{
    /// <summary>The label while nothing but the scene's drawing is being readied.</summary>
    public const string PreparingLabel = "Preparing the scene\u2026";

    // The whole percent the label shows; -1 when it shows something else.
    int _shownPercent = -1;

    /// <summary>Whether anything is being made (then the notice shows).</summary>
    public bool Visible { get; private set; }

    /// <summary>Share done of what is being made, 0 to 1.</summary>
    public float Share { get; private set; }

    /// <summary>The label for the share.</summary>
    public string Label { get; private set; } = "";

    /// <summary>
    /// Reads the body library's loads; call once a frame, after the step, with whether avatars waited in it for
    /// their bodies and whether the scene's drawing is still being readied (see <see cref="Update(ValueTuple{int, float}, bool, bool)"/>).
    /// </summary>
    public void Update(bool avatarsWaiting, bool preparing = false) => Update(BodyLibrary.Loading(), avatarsWaiting, preparing);

    /// <summary>
    /// Takes a count of running loads and their share done. Avatars waiting while nothing runs show the notice
    /// too, at the last share: a window's first frame asks for nothing yet (the loads start a frame later), and
    /// the frame after the last load ends still waits for the avatars' build, so the bar neither arrives late nor
    /// blinks out before the avatar stands there. <paramref name="preparing"/> shows the notice as well: the
    /// window draws no scene until its shaders are ready to draw.
    /// </summary>
    public void Update((int Running, float Progress) loading, bool avatarsWaiting = false, bool preparing = false)
    {
        Visible = loading.Running > 0 || avatarsWaiting || preparing;
        if (!Visible) return;
        if (loading.Running == 0 && !avatarsWaiting)
        {
            Label = PreparingLabel;
            _shownPercent = -1;
            return;
        }
        if (loading.Running > 0) Share = Math.Clamp(loading.Progress, 0f, 1f);
        int percent = (int)(Share * 100f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        Label = string.Format(CultureInfo.InvariantCulture, "Making the bodies\u2026 {0}%", percent);
    }
}
