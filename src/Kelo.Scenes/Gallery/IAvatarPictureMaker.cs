using Kelo.AvatarLayer.Components;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Gallery;

/// <summary>
/// Makes small pictures of avatars for the gallery of saves, a world service that only a run with a window has
/// (it draws offscreen with the window's renderer). Without it the gallery shows a plain tile with the name and
/// saves go on without pictures.
/// </summary>
public interface IAvatarPictureMaker
{
    /// <summary>
    /// Asks for a picture of <paramref name="avatar"/> alone, from its front in an even studio light, taken once the
    /// current frame has been stepped (so a build finished this frame is in it). <paramref name="done"/> is called
    /// on the frame loop's thread with the picture as PNG bytes, or null and the reason it could not be made.
    /// </summary>
    void Request(AvatarComponent avatar, Action<byte[]?, string?> done);

    /// <summary>A picture's PNG bytes as a texture for the widgets, or null when they do not read as a picture.</summary>
    Texture2D? Decode(byte[] png);
}
