using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.SceneBehaviours;

/// <summary>
/// The loading screen of a sample that preloads its assets. This build has no asset preloading: when it starts it
/// says so in the log and in the first text on the slider's object or below it, and preloads nothing; the labels
/// are not read and the slider does not move. Scenes show what it wrote and go on loading as they always do.
/// </summary>
public sealed class Preloader : Behaviour
{
    /// <summary>The log line written when it starts.</summary>
    public const string LogLine = "Preloader: asset preloading is not defined in this build, so nothing is preloaded.";
    /// <summary>The notice shown in the slider's text.</summary>
    public const string Notice = "This sample requires asset preloading to run; this build has none.";

    /// <summary>Labels of the assets to preload; set in the scene (not read).</summary>
    public string[] Labels = Array.Empty<string>();
    /// <summary>The loading slider; set in the scene.</summary>
    public SliderWidget? LoadingSlider;

    /// <inheritdoc />
    protected override void Start()
    {
        Log.Info(LogLine);
        var text = LoadingSlider?.SceneObject.GetComponentInChildren<TextWidget>();
        if (text != null) text.Text = Notice;
    }
}
