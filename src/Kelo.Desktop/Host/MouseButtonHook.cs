using System.Globalization;
using System.Runtime.InteropServices;

namespace Kelo.Desktop.Host;

/// <summary>
/// Sees every mouse button press and release of the window, however short. Raylib keeps only whether a button is
/// down when its frame polls the window, so a click whose press and release arrive in the same poll (a synthetic
/// click, a quick tap on a touch pad) leaves no trace in it. This hook puts itself in front of raylib's own button
/// callback in the windowing library raylib carries inside it, notes each press and release, and passes the call
/// on, so raylib behaves as before. That library's functions are not exported, so they are found through the full
/// symbol table of raylib's file, checked against where the file is loaded; when anything does not match (another
/// system, a stripped build) <see cref="TryInstall"/> says why and the host falls back to raylib's edges.
/// </summary>
public sealed unsafe class MouseButtonHook : IDisposable
{
    const int ReleaseAction = 0, PressAction = 1, Buttons = 3;
    const string SetCallback = "glfwSetMouseButtonCallback", CurrentContext = "glfwGetCurrentContext", Anchor = "InitWindow";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    readonly bool[] _pressed = new bool[Buttons], _released = new bool[Buttons];
    readonly ButtonCallback _callback;
    readonly IntPtr _window;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setCallback;
    readonly IntPtr _previous;
    bool _installed;

    MouseButtonHook(IntPtr window, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback)
    {
        _window = window;
        _setCallback = setCallback;
        _callback = OnButton;
        _previous = setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    /// <summary>Hooks the window whose context is current (the one raylib opened), or gives the reason it cannot.</summary>
    public static MouseButtonHook? TryInstall(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) { problem = "only known on Linux"; return null; }
        if (LoadedLibrary("libraylib") is not { } lib) { problem = "raylib's library is not among the mapped files"; return null; }
        var offsets = ElfSymbols.Find(lib.Path, [SetCallback, CurrentContext, Anchor]);
        if (offsets.Count != 3) { problem = $"{lib.Path} does not list the window library's functions"; return null; }
        if (!NativeLibrary.TryLoad(lib.Path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor)
            || (ulong)anchor - offsets[Anchor] != lib.Base)
        {
            problem = $"{lib.Path} on disk does not match the library in memory";
            return null;
        }
        var current = (delegate* unmanaged[Cdecl]<IntPtr>)(lib.Base + offsets[CurrentContext]);
        var window = current();
        if (window == IntPtr.Zero) { problem = "no window is open"; return null; }
        return new MouseButtonHook(window, (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(lib.Base + offsets[SetCallback]));
    }

    /// <summary>
    /// Whether each button (0 left, 1 right, 2 middle) went down and went up since the last call; called once a frame.
    /// </summary>
    public void Take(Span<bool> pressed, Span<bool> released)
    {
        _pressed.CopyTo(pressed);
        _released.CopyTo(released);
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    // Runs inside raylib's poll of the window, on the main thread; it must not throw into native code.
    void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < Buttons)
        {
            if (action == PressAction) _pressed[button] = true;
            else if (action == ReleaseAction) _released[button] = true;
        }
        if (_previous != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
    }

    /// <summary>Gives the window back to raylib's own callback; call before the window closes.</summary>
    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        _setCallback(_window, _previous);
        GC.KeepAlive(_callback);
    }

    /// <summary>The path and load address (its mapping at file offset 0) of a mapped library whose file name starts so.</summary>
    static (string Path, ulong Base)? LoadedLibrary(string fileStart)
    {
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return null; }
        foreach (var line in lines)
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[2].Trim('0').Length != 0) continue;
            var path = parts[5].Trim();
            if (!Path.GetFileName(path).StartsWith(fileStart, StringComparison.Ordinal)) continue;
            if (ulong.TryParse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong at)) return (path, at);
        }
        return null;
    }
}
