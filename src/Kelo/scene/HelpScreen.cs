using Kelo.Engine.Input;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// Shows or hides a help panel with F1. Keep it off the panel itself: a hidden panel's behaviours stop, and F1
/// could not bring it back.
/// </summary>
public sealed class HelpScreen : Behaviour
{
    /// <summary>The panel shown and hidden; set in the scene.</summary>
    public SceneObject? helpPanel;
    /// <summary>Whether the panel shows when the scene starts.</summary>
    public bool showHelpOnStart = true;
    /// <summary>Whether the panel shows now.</summary>
    public bool showHelp;

    /// <inheritdoc />
    protected override void Start()
    {
        showHelp = showHelpOnStart;
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!World!.Input.GetKeyDown(Key.F1)) return;
        showHelp = !showHelp;
        Apply();
    }

    void Apply()
    {
        if (helpPanel is { IsDestroyed: false }) helpPanel.SetActive(showHelp);
    }
}
