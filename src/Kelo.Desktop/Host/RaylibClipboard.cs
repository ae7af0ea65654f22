using Kelo.Engine.Core;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>The window system's clipboard through raylib; only valid while the window is open.</summary>
public sealed class RaylibClipboard : IClipboardProvider
{
    /// <inheritdoc />
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc />
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
