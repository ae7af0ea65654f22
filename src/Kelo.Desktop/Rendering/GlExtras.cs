using System.Runtime.InteropServices;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name and multisampled renderbuffers (for
/// antialiasing chosen after the window is open). Loaded through the platform's GL loader once a context is
/// current; <see cref="TryLoad"/> returns null where that loader is not there, and callers then do without.
/// </summary>
public sealed unsafe class GlExtras
{
    const uint GlRenderer = 0x1F01, GlRenderbuffer = 0x8D41, GlMaxSamples = 0x8D57, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlComplete = 0x8CD5;
    const uint GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlColorBufferBit = 0x4000, GlNearest = 0x2600;
    const uint GlDepthBufferBit = 0x0100, GlDrawFramebufferBinding = 0x8CA6, GlSamples = 0x80A9;

    readonly delegate* unmanaged<uint, byte*> _getString;
    readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    readonly delegate* unmanaged<uint, void> _clear;

    GlExtras(Func<string, IntPtr> load)
    {
        _getString = (delegate* unmanaged<uint, byte*>)Need(load, "glGetString");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Need(load, "glGetIntegerv");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Need(load, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Need(load, "glRenderbufferStorageMultisample");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Need(load, "glBindFramebuffer");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Need(load, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Need(load, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Need(load, "glBlitFramebuffer");
        _clear = (delegate* unmanaged<uint, void>)Need(load, "glClear");
    }

    static IntPtr Need(Func<string, IntPtr> load, string name)
    {
        var p = load(name);
        return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException($"OpenGL has no {name}.");
    }

    /// <summary>Loads the calls for the current context, or returns null (with the reason) where they cannot be had.</summary>
    public static GlExtras? TryLoad(out string? reason)
    {
        reason = null;
        try
        {
            if (OperatingSystem.IsLinux()) return new GlExtras(Glx.Load);
            if (OperatingSystem.IsWindows()) return new GlExtras(Wgl.Load);
            reason = "this platform's OpenGL loader is not wired up";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = ex.Message;
        }
        return null;
    }

    /// <summary>The GL_RENDERER string ("llvmpipe (LLVM 15.0.7, 256 bits)", a card's name), or "" when unknown.</summary>
    public string Renderer
    {
        get
        {
            var p = _getString(GlRenderer);
            return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
        }
    }

    /// <summary>The most samples a multisampled buffer may have (0 without multisampling).</summary>
    public int MaxSamples
    {
        get
        {
            int n = 0;
            _getIntegerv(GlMaxSamples, &n);
            return n;
        }
    }

    /// <summary>The framebuffer drawn into now (0: the window's).</summary>
    public uint DrawFramebuffer
    {
        get
        {
            int id = 0;
            _getIntegerv(GlDrawFramebufferBinding, &id);
            return (uint)id;
        }
    }

    /// <summary>Samples a pixel of the framebuffer drawn into now (0 when it is not multisampled).</summary>
    public int DrawSamples
    {
        get
        {
            int n = 0;
            _getIntegerv(GlSamples, &n);
            return n;
        }
    }

    /// <summary>
    /// Copies the colour of one framebuffer onto the one drawn into now, pixel for pixel (same size, no filtering),
    /// and leaves that one bound for both reading and drawing. Under a software renderer a copy between buffers
    /// of one format is a plain memory copy.
    /// </summary>
    public void CopyColorFrom(uint framebuffer, int width, int height) => CopyFrom(framebuffer, 0, 0, width, height, depth: false);

    /// <summary>
    /// Copies a rectangle (framebuffer pixels, from the bottom left) of one framebuffer's colour, and with
    /// <paramref name="depth"/> its depth, onto the same rectangle of the one drawn into now, which stays bound
    /// for both reading and drawing. Both must have the same formats.
    /// </summary>
    public void CopyFrom(uint framebuffer, int x, int y, int width, int height, bool depth)
    {
        uint into = DrawFramebuffer;
        _bindFramebuffer(GlReadFramebuffer, framebuffer);
        _blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GlColorBufferBit | (depth ? GlDepthBufferBit : 0), GlNearest);
        _bindFramebuffer(GlFramebuffer, into);
    }

    /// <summary>Clears the depth of the framebuffer drawn into now, leaving its colour.</summary>
    public void ClearDepth() => _clear(GlDepthBufferBit);

    /// <summary>
    /// A framebuffer of multisampled colour (RGBA8) and depth (24-bit) renderbuffers; all three ids are 0 when
    /// the driver refuses it (nothing is left behind then).
    /// </summary>
    public (uint Framebuffer, uint Color, uint Depth) MultisampledFramebuffer(int samples, int width, int height)
    {
        uint color = Renderbuffer(samples, GlRgba8, width, height), depth = Renderbuffer(samples, GlDepth24, width, height);
        uint fbo = 0;
        _genFramebuffers(1, &fbo);
        _bindFramebuffer(GlFramebuffer, fbo);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        bool complete = _checkFramebufferStatus(GlFramebuffer) == GlComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        if (complete) return (fbo, color, depth);
        DeleteFramebuffer(fbo, color, depth);
        return (0, 0, 0);
    }

    uint Renderbuffer(int samples, uint format, int width, int height)
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(GlRenderbuffer, id);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, format, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    /// <summary>Frees a framebuffer of <see cref="MultisampledFramebuffer"/>.</summary>
    public void DeleteFramebuffer(uint framebuffer, uint color, uint depth)
    {
        if (framebuffer != 0) _deleteFramebuffers(1, &framebuffer);
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
    }

    /// <summary>Resolves a multisampled framebuffer's colour onto the window's, same size, and leaves the window's bound.</summary>
    public void ResolveToWindow(uint framebuffer, int width, int height)
    {
        _bindFramebuffer(GlReadFramebuffer, framebuffer);
        _bindFramebuffer(GlDrawFramebuffer, 0);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, 0);
    }

    static class Glx
    {
        [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
        static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        public static IntPtr Load(string name) => GetProcAddress(name);
    }

    static class Wgl
    {
        [DllImport("opengl32.dll", EntryPoint = "wglGetProcAddress")]
        static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

        [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
        static extern IntPtr GetModuleHandleW(string name);

        [DllImport("kernel32.dll", EntryPoint = "GetProcAddress")]
        static extern IntPtr GetExport(IntPtr module, [MarshalAs(UnmanagedType.LPStr)] string name);

        // The GL 1.1 calls are exports of opengl32.dll; wglGetProcAddress only knows the later ones.
        public static IntPtr Load(string name)
        {
            var p = GetProcAddress(name);
            return p != IntPtr.Zero && p > 3 && p != -1 ? p : GetExport(GetModuleHandleW("opengl32.dll"), name);
        }
    }
}
