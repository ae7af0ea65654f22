namespace Kelo.Engine.Core;

/// <summary>Where clipboard text comes from and goes to: the desktop window's clipboard, or memory.</summary>
public interface IClipboardProvider
{
    /// <summary>The text on the clipboard, or "" when it holds none.</summary>
    string GetText();

    /// <summary>Puts text on the clipboard.</summary>
    void SetText(string text);
}

/// <summary>
/// A world's clipboard for plain text. Without a window (tests, headless runs) it is a string in memory, its own
/// per world; the desktop host sets <see cref="Provider"/> of its world to the window system's clipboard while the
/// window is open.
/// </summary>
public sealed class Clipboard
{
    IClipboardProvider _provider = new MemoryClipboard();

    /// <summary>The clipboard in use; setting null goes back to one in memory.</summary>
    public IClipboardProvider Provider
    {
        get => _provider;
        set => _provider = value ?? new MemoryClipboard();
    }

    /// <summary>The clipboard's text ("" when it holds none, or when the provider fails).</summary>
    public string GetText()
    {
        try { return _provider.GetText() ?? ""; }
        catch (Exception ex)
        {
            Log.Warning($"Cannot read the clipboard: {ex.Message}");
            return "";
        }
    }

    /// <summary>Puts text on the clipboard; a provider failure is logged and the clipboard stays as it was.</summary>
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try { _provider.SetText(text); }
        catch (Exception ex) { Log.Warning($"Cannot write the clipboard: {ex.Message}"); }
    }
}

/// <summary>A clipboard that only lives in this process.</summary>
public sealed class MemoryClipboard : IClipboardProvider
{
    string _text = "";

    /// <inheritdoc />
    public string GetText() => _text;

    /// <inheritdoc />
    public void SetText(string text) => _text = text ?? "";
}
