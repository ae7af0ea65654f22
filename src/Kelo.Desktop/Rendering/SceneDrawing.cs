using System.Diagnostics;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The scene's renderer and its shaders, made on the frames after the window's first rather than before it: that
/// frame shows the panel and the loading bar at once, and compiling the shaders and making them ready to draw
/// (see <see cref="ShaderWarmUp"/>) costs a software GL most of a second with its shader cache empty. Until
/// <see cref="Ready"/> the window draws no scene, so no frame shows one half drawn.
/// </summary>
public sealed class SceneDrawing(TextRenderer text, SceneTarget target, bool gpuSkinning) : IDisposable
{
    Shaders? _shaders;
    ShaderWarmUp? _warmUp;

    /// <summary>The renderer, once its shaders are compiled (their first draws may still be ahead).</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Whether the scene can be drawn with nothing left to make at its first draw.</summary>
    public bool Ready => _warmUp?.Done == true;

    /// <summary>
    /// Goes on making the renderer ready for frames of the given size, for about a frame's budget
    /// (<see cref="ShaderWarmUp.FrameBudgetMs"/>) but at least one step; call outside the scene's drawing,
    /// before the frame is drawn.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (Ready) return;
        long start = Stopwatch.GetTimestamp();
        // Compiling the shaders is the first step; the frame that does it goes on only while its budget lasts.
        if (_warmUp == null)
        {
            _shaders = new Shaders();
            Renderer = new SceneRenderer(_shaders, text);
            _warmUp = new ShaderWarmUp(_shaders, target, gpuSkinning);
        }
        _warmUp.Step(width, height, start);
    }

    /// <summary>Frees the renderer and the shaders.</summary>
    public void Dispose()
    {
        _warmUp?.Dispose();
        Renderer?.Dispose();
        _shaders?.Dispose();
    }
}
