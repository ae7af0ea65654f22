using Kelo.Desktop.Rendering;
using Kelo.Scenes.Studio;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// The render command's picture of the studio: one view as the camera frames it, or for both hands each hand
/// framed on its own for half the picture and the two set side by side, the avatar's right hand on the left as
/// seen from the front. One camera cannot show both hands large: the hips stand between them.
/// </summary>
sealed class StudioPicture
{
    readonly StudioCamera _studio;
    readonly bool _beside;
    Image? _rightHand;

    public StudioPicture(StudioCamera studio, StudioView view)
    {
        _studio = studio;
        _beside = view == StudioView.Hands;
        if (_beside) studio.WidthShare = 0.5f;
        studio.ShowForPicture(_beside ? StudioView.RightHand : view);
    }

    /// <summary>Whether the frame being drawn shows what the picture needs next.</summary>
    public bool Ready => _studio.Ready;

    /// <summary>
    /// Takes the frame just drawn. <paramref name="complete"/> is false while the picture still needs another
    /// frame (the other hand); then the result means nothing. Otherwise it is the path written, or null on failure.
    /// </summary>
    public string? Take(string path, out bool complete)
    {
        complete = true;
        if (!_beside) return Screenshot.Save(path);
        if (_rightHand is not { } right)
        {
            _rightHand = Screenshot.Capture();
            _studio.ShowForPicture(StudioView.LeftHand);
            complete = false;
            return null;
        }
        var saved = Screenshot.SaveBeside(path, right);
        Raylib.UnloadImage(right);
        _rightHand = null;
        return saved;
    }
}
