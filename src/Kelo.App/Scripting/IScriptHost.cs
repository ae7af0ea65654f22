namespace Kelo.App.Scripting;

/// <summary>What a script needs of the app around the world: the window, for pictures.</summary>
public interface IScriptHost
{
    /// <summary>Saves the frame just drawn as a PNG at <paramref name="path"/>; returns null, or why it could not.</summary>
    string? SaveScreenshot(string path);
}

/// <summary>A host without a window: a screenshot step fails with the reason.</summary>
public sealed class WindowlessHost : IScriptHost
{
    /// <inheritdoc />
    public string? SaveScreenshot(string path) => "screenshot needs the window; this run has none (leave out --headless).";
}
