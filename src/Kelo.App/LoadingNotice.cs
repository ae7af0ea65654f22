using System.Globalization;
using Kelo.AvatarLayer.Bodies;

namespace Kelo.App;

/// <summary>
/// What the window says while bodies and garments are being made on worker threads: a share done and a label
/// such as "Making the bodies… 40%". The label is remade only when the whole percent changes, so a frame that
/// shows the same figure makes no string.
/// </summary>
public sealed class LoadingNotice
{
    int _shownPercent = -1;

    /// <summary>Whether anything is being made (then the notice shows).</summary>
    public bool Visible { get; private set; }

    /// <summary>Share done of what is being made, 0 to 1.</summary>
    public float Share { get; private set; }

    /// <summary>The label for the share.</summary>
    public string Label { get; private set; } = "";

    /// <summary>
    /// Reads the body library's loads; call once a frame, after the step, with whether avatars waited in it for
    /// their bodies (see <see cref="Update(ValueTuple{int, float}, bool)"/>).
    /// </summary>
    public void Update(bool avatarsWaiting) => Update(BodyLibrary.Loading(), avatarsWaiting);

    /// <summary>
    /// Takes a count of running loads and their share done. Avatars waiting while nothing runs show the notice
    /// too, at the last share: a window's first frame asks for nothing yet (the loads start a frame later), and
    /// the frame after the last load ends still waits for the avatars' build, so the bar neither arrives late nor
    /// blinks out before the avatar stands there.
    /// </summary>
    public void Update((int Running, float Progress) loading, bool avatarsWaiting = false)
    {
        Visible = loading.Running > 0 || avatarsWaiting;
        if (!Visible) return;
        if (loading.Running > 0) Share = Math.Clamp(loading.Progress, 0f, 1f);
        int percent = (int)(Share * 100f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        Label = string.Format(CultureInfo.InvariantCulture, "Making the bodies\u2026 {0}%", percent);
    }
}
