using Kelo.App;
using System.Diagnostics;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Core;
using Kelo.Scenes;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// The window: opens it, runs the frames (engine side, then drawing), switches between the start screen and the
/// scenes, and handles the host's keys (Escape, F2, F3, F12). Returns the process exit code.
/// </summary>
public sealed class DesktopApp(Options options)
{
    /// <summary>The one line written when there is no display.</summary>
    public const string NoDisplayMessage =
        "Kelo found no display to open its window on; run it under a virtual screen, for example: " +
        "xvfb-run -a -s \"-screen 0 1280x800x24\" dotnet run --project src/Kelo.Desktop";

    /// <summary>Runs until the window closes or the asked frames are done.</summary>
    public int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        int? frames = options.BenchFrames ?? options.Frames;
        // No multisampling asked of the window: the scene target picks its antialiasing once the renderer is known.
        var flags = ConfigFlags.ResizableWindow;
        // Timed and scripted runs go as fast as they can.
        if (frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Kelo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        Clipboard.Provider = new RaylibClipboard();
        try { return Loop(frames); }
        finally
        {
            Clipboard.Provider = new MemoryClipboard();
            Raylib.CloseWindow();
        }
    }

    int Loop(int? frames)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        using var text = new TextRenderer();
        using var shaders = new Shaders();
        using var scene = new SceneRenderer(shaders, text);
        using var ui = new UiRenderer(text);
        using var target = new SceneTarget(options.Antialiasing);
        Log.Info($"Antialiasing: {target.Method.ToString().ToLowerInvariant()} (renderer: {(target.Renderer.Length > 0 ? target.Renderer : "unknown")})");
        var input = new InputBridge();
        var engine = new EngineSide(input, options.GpuSkinning);
        engine.World.Ui.MeasureText = text.Measure;
        var start = new StartScreen(text);
        var overlays = new Overlays(text);
        var times = new FrameTimes();

        if (!options.StartScreen) Open(engine, options.Scene ?? SceneRegistry.DefaultSceneName);
        double lastFrameMs = 0, lastEngineMs = 0;
        int frame = 0;
        bool quit = false;
        while (!quit && !Raylib.WindowShouldClose() && (frames == null || frame < frames))
        {
            long t0 = Stopwatch.GetTimestamp();
            float dt = frames != null ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) overlays.ShowConsole = !overlays.ShowConsole;
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlays.ShowFrameTime = !overlays.ShowFrameTime;
            bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                if (engine.Scene != null) { engine.Close(); Raylib.SetWindowTitle("Kelo"); }
                else quit = true;
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            input.Enabled = engine.Scene != null;
            if (engine.Scene != null) engine.Step(dt);
            long t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            if (engine.Scene != null)
            {
                target.Begin(w, h);
                scene.Draw(engine.Draw, engine.World.Debug.Lines, w, h);
                target.End();
                ui.Draw(engine.World.Ui);
            }
            else if (start.Frame(w, h) is { } chosen)
            {
                Open(engine, chosen.Name);
            }

            if (frames != null && frame == frames - 1 && options.Screenshot != null)
            {
                var saved = Screenshot.Save(options.Screenshot);
                if (saved == null) return 1;
                Log.Info($"Screenshot saved to {saved}");
            }
            if (f12)
            {
                var path = Path.Combine(Screenshot.PicturesFolder(), $"kelo-{DateTime.Now:yyyyMMdd-HHmmss}.png");
                var saved = Screenshot.Save(path);
                overlays.Note(saved != null ? $"Screenshot saved to {saved}" : "The screenshot could not be saved (see the console, F2).");
                if (saved != null) Log.Info($"Screenshot saved to {saved}");
            }
            overlays.Draw(w, h, lastFrameMs, lastEngineMs);
            Raylib.EndDrawing();

            long t2 = Stopwatch.GetTimestamp();
            lastFrameMs = FrameTimes.Ms(t0, t2);
            lastEngineMs = FrameTimes.Ms(t0, t1);
            if (engine.Scene != null) times.Add(lastFrameMs, lastEngineMs);
            frame++;
        }
        if (options.BenchFrames != null) Console.WriteLine(times.Report(engine.Scene?.Name ?? "start", headless: false, options.GpuSkinning));
        return 0;
    }

    static void Open(EngineSide engine, string name)
    {
        engine.Open(name);
        Raylib.SetWindowTitle(engine.Scene!.Name);
    }
}
