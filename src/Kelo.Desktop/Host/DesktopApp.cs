using Kelo.App;
using Kelo.Customisation;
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
public sealed class DesktopApp(Options options, UserFolders? folders = null)
{
    /// <summary>
    /// When set, a timed run (<c>--bench-frames</c>) starts counting its frames only from the first frame this says
    /// yes (a scene script that has run to its end, say); unset, timing starts with the first frame. Either way it
    /// also waits for the bodies being made in the background, so it times the scene, not the loading.
    /// </summary>
    public Func<bool>? BenchStart { get; init; }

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
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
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
        try { return Loop(frames); }
        finally { Raylib.CloseWindow(); }
    }

    int Loop(int? frames)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        using var text = new TextRenderer();
        using var shaders = new Shaders();
        using var scene = new SceneRenderer(shaders, text);
        using var ui = new UiRenderer(text);
        using var input = new InputBridge();
        // Bodies are made on worker threads, so the window answers and shows their progress from its first frame.
        var engine = new EngineSide(input, options.GpuSkinning, folders == null ? null : new AvatarSaves(folders.Saves), bodiesInBackground: true);
        // The window's clipboard lives as long as the window; the world goes with the loop.
        engine.World.Clipboard.Provider = new RaylibClipboard();
        engine.World.Ui.MeasureText = text.Measure;
        var start = new StartScreen(text);
        var overlays = new Overlays(text);
        var times = new FrameTimes();

        if (!options.StartScreen) Open(engine, options.Scene ?? SceneRegistry.DefaultSceneName);
        double lastFrameMs = 0, lastEngineMs = 0;
        int frame = 0;
        bool firstShown = false, timing = false;
        bool quit = false;
        while (!quit && !Raylib.WindowShouldClose() && (frames == null || frame < frames))
        {
            long t0 = Stopwatch.GetTimestamp();
            float dt = frames != null ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            input.Capture();
            if (input.WasPressed(KeyboardKey.F2)) overlays.ShowConsole = !overlays.ShowConsole;
            if (input.WasPressed(KeyboardKey.F3)) overlays.ShowFrameTime = !overlays.ShowFrameTime;
            bool f12 = input.WasPressed(KeyboardKey.F12);
            if (input.WasPressed(KeyboardKey.Escape))
            {
                if (engine.Scene != null) { engine.Close(); Raylib.SetWindowTitle("Kelo"); }
                else quit = true;
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            input.Enabled = engine.Scene != null;
            if (engine.Scene != null) engine.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            overlays.Loading.Update();
            // Read after the step: its builds are what start the loads, and an avatar whose body came in since
            // still builds only in the next step.
            bool loading = overlays.Loading.Visible || engine.AvatarsWaiting;

            Raylib.BeginDrawing();
            if (engine.Scene != null)
            {
                scene.Draw(engine.Draw, engine.World.Debug.Lines, w, h);
                ui.Draw(engine.World.Ui);
                overlays.DrawLoading(w, h);
            }
            else if (start.Frame(w, h, input) is { } chosen)
            {
                Open(engine, chosen.Name);
            }

            if (frames != null && frame == frames - 1 && options.Screenshot != null && !loading)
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
            if (!firstShown)
            {
                firstShown = true;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "First frame shown {0:0} ms after the process started.",
                    (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds));
            }
            lastFrameMs = FrameTimes.Ms(t0, t2);
            lastEngineMs = FrameTimes.Ms(t0, t1);
            // A counted run (--frames, --bench-frames) counts only frames of the scene as it is meant to be seen:
            // none while its bodies are still being made (the window shows their progress meanwhile), and for a
            // benchmark none before its start condition.
            if (options.BenchFrames != null && !timing) timing = !loading && (BenchStart?.Invoke() ?? true);
            if (engine.Scene != null && timing) times.Add(lastFrameMs, lastEngineMs, scene.Triangles, scene.DrawCalls);
            if (frames == null || (options.BenchFrames != null ? timing : !loading)) frame++;
            // A counted run has no vsync; while it only shows the bar, it draws at most 60 frames a second, so
            // the cores go to making the bodies rather than to redrawing the same picture.
            else if (lastFrameMs < 16) Thread.Sleep(TimeSpan.FromMilliseconds(16 - lastFrameMs));
        }
        engine.World.SummariseRepeatedErrors();
        if (options.BenchFrames != null) Console.WriteLine(times.Report(engine.Scene?.Name ?? "start", headless: false, options.GpuSkinning));
        return 0;
    }

    static void Open(EngineSide engine, string name)
    {
        engine.Open(name);
        Raylib.SetWindowTitle(engine.Scene!.Name);
    }
}
