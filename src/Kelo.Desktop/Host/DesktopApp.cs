using System.Diagnostics;
using Kelo.App;
using Kelo.App.Scripting;
using Kelo.Customisation;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Core;
using Kelo.Scenes;
using Kelo.Scenes.Studio;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// The window: opens it, runs the frames (engine side, then drawing), switches between the start screen and the
/// scenes, and handles the host's keys (Escape, F2, F3, F12). Returns the process exit code. The render command
/// runs here too: the studio scene, framed for one picture, saved as soon as the avatar is built and framed. With
/// a script, the script is the scene's only input and the run ends with it.
/// </summary>
public sealed class DesktopApp(Options options, AvatarOptions? avatar, UserFolders? folders = null, SceneScript? script = null) : IScriptHost
{
    /// <summary>Frames a render waits for its avatar to be built and framed before giving up.</summary>
    public const int MaxRenderFrames = 600;

    /// <summary>Frames in a row with no avatar waiting for its body before a timed run starts counting.</summary>
    public const int BenchSettleFrames = 30;

    /// <summary>
    /// When set, a timed run (<c>--bench-frames</c>) starts counting its frames only from the first frame this says
    /// yes; unset, timing starts with the first frame after a scene script (if any) has run to its end. Either way
    /// it also waits for the bodies being made in the background, so it times the scene, not the loading.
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
        bool render = options.Verb == Verb.Render;
        int? frames = render ? MaxRenderFrames : options.BenchFrames ?? options.Frames;
        // No multisampling asked of the window: the scene target picks its antialiasing once the renderer is known.
        var flags = ConfigFlags.ResizableWindow;
        // Timed and scripted runs go as fast as they can.
        if (frames == null && script == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (width, height) = WindowSize(frames == null && script == null);
        // The world and its first scene are built on a worker while the window and its GL context open: neither
        // needs the other before the first frame, and each is a good share of the start.
        var scripted = script != null ? new ScriptedInput() : null;
        var pictures = new AvatarPictureMaker(options.GpuSkinning);
        var opening = Task.Run(() => OpenWorld(scripted, pictures));
        Raylib.InitWindow(width, height, "Kelo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        try { return Loop(frames, opening, scripted, pictures); }
        finally
        {
            pictures.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Touches nothing of the window: the input bridge, the clipboard and the text measure are handed in once the
    // window is open, before the first step.
    (EngineSide Engine, string? Failure) OpenWorld(ScriptedInput? scripted, AvatarPictureMaker pictures)
    {
        // Bodies are made on worker threads, so the window answers and shows their progress from its first frame.
        var engine = new EngineSide(scripted, options.GpuSkinning, avatar, folders, bodiesInBackground: true);
        engine.World.Services.Set<Kelo.Scenes.Gallery.IAvatarPictureMaker>(pictures);
        return (engine, options.StartScreen ? null : engine.TryOpen(options.Scene ?? SceneRegistry.DefaultSceneName));
    }

    // A window the user opens comes back at the size it had when the creator was last left, unless --size says
    // otherwise; timed and scripted runs have no session folder (see Options.KeepsSession) and keep the asked size.
    (int, int) WindowSize(bool interactive)
    {
        if (!interactive || options.SizeGiven || folders?.Session is not { } folder) return (options.Width, options.Height);
        if (new SessionStore(folder).Load() is { WindowWidth: >= 320 and <= 16384, WindowHeight: >= 240 and <= 16384 } s)
            return (s.WindowWidth, s.WindowHeight);
        return (options.Width, options.Height);
    }

    int Loop(int? frames, Task<(EngineSide Engine, string? Failure)> opening, ScriptedInput? scripted, AvatarPictureMaker pictures)
    {
        bool render = options.Verb == Verb.Render;
        Raylib.SetExitKey(KeyboardKey.Null);
        using var text = new TextRenderer();
        using var ui = new UiRenderer(text);
        using var target = new SceneTarget(options.Antialiasing);
        using var drawing = new SceneDrawing(text, target, options.GpuSkinning);
        Log.Info($"Antialiasing: {target.Method.ToString().ToLowerInvariant()} (renderer: {(target.Renderer.Length > 0 ? target.Renderer : "unknown")})");
        using var input = new InputBridge();
        // The screen's DPI scale unless the command line says; a scale under 1 from a confused driver is taken as 1.
        // On macOS the window is measured in points, which the system already draws at the screen's scale.
        float dpi = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().X;
        float uiScale = options.UiScale ?? Math.Clamp(float.IsFinite(dpi) ? dpi : 1f, 1f, CommandLine.MaxUiScale);
        input.UiScale = ui.Scale = uiScale;
        var start = new StartScreen(text);
        var overlays = new Overlays(text);
        var times = new FrameTimes();
        // A counted or scripted run traces each crowd's making frame by frame and logs the frames over 33 ms and
        // what they did at its end; a user's session is spared the lines.
        var crowdTrace = options.Frames != null || options.BenchFrames != null || options.Script != null ? new Kelo.Crowd.CrowdFrameTrace() : null;

        var (engine, failure) = opening.GetAwaiter().GetResult();
        if (scripted == null) engine.World.InputSource = input;
        // The window's clipboard lives as long as the window; the world goes with the loop.
        engine.World.Clipboard.Provider = new RaylibClipboard();
        engine.World.Ui.MeasureText = text.Measure;
        if (crowdTrace != null) engine.World.Services.Set(crowdTrace);
        if (Opened(engine, overlays, failure) is { } reason)
        {
            // A run with an end was scripted: nobody is there to pick another scene.
            if (frames != null) { Console.Error.WriteLine(reason); return 1; }
        }
        var studio = render ? engine.World.FindFirst<StudioCamera>() : null;
        StudioPicture? picture = null;
        if (render)
        {
            if (studio == null) { Console.Error.WriteLine("The studio scene has no studio camera to frame the avatar."); return 1; }
            picture = new StudioPicture(studio, options.View);
        }
        var runner = scripted != null && engine.Scene != null ? script!.Start(engine.World, scripted, this) : null;
        double lastFrameMs = 0, lastEngineMs = 0;
        int frame = 0;
        bool firstShown = false, timing = false;
        int settledFrames = 0;
        bool quit = false;
        while (!quit && !Raylib.WindowShouldClose() && (frames == null || frame < frames) && avatar?.Failed != true)
        {
            long t0 = Stopwatch.GetTimestamp();
            float dt = frames != null || runner != null ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            input.Capture();
            if (input.WasPressed(KeyboardKey.F2)) overlays.ShowConsole = !overlays.ShowConsole;
            if (input.WasPressed(KeyboardKey.F3)) overlays.ShowFrameTime = !overlays.ShowFrameTime;
            bool f12 = input.WasPressed(KeyboardKey.F12);
            // Escape while a value or name is being typed cancels the typing, not the scene.
            if (input.WasPressed(KeyboardKey.Escape) && !(engine.Scene != null && Kelo.Scenes.Shared.TypingFocus.IsTyping(engine.World)))
            {
                if (engine.Scene != null) { engine.Close(); Raylib.SetWindowTitle("Kelo"); }
                else quit = true;
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            input.Enabled = engine.Scene != null;
            if (scripted != null) (scripted.ScreenWidth, scripted.ScreenHeight) = (input.Scaled(w), input.Scaled(h));
            if (engine.Scene != null) engine.Step(dt);
            // Pictures asked for in this step are drawn offscreen before the frame itself.
            bool warming = engine.Scene != null && !drawing.Ready;
            if (engine.Scene != null && !warming) pictures.TakePending();
            long t1 = Stopwatch.GetTimestamp();
            // The first frame shows the panel and the bar at once; the scene's renderer is made ready on the next
            // ones, and the scene appears on the frame after it is.
            if (warming && firstShown)
            {
                drawing.Prepare(w, h);
                pictures.Renderer = drawing.Renderer;
            }
            // Read after the step: its builds are what start the loads, and an avatar whose body came in since
            // still builds only in the next step.
            overlays.Loading.Update(engine.Scene != null && engine.AvatarsWaiting, warming);
            bool loading = overlays.Loading.Visible;

            Raylib.BeginDrawing();
            if (engine.Scene != null)
            {
                if (warming) Raylib.ClearBackground(SkyRenderer.Plain(engine.Draw));
                else
                {
                    target.Begin(w, h);
                    var scene = drawing.Renderer!;
                    scene.Draw(engine.Draw, engine.World.Debug.Lines, w, h);
                    target.End(scene.BackgroundRows);
                }
                ui.Draw(engine.World.Ui);
                overlays.DrawLoading(w, h);
            }
            else if (start.Frame(w, h, input) is { } chosen)
            {
                Open(engine, overlays, chosen.Name);
            }

            // The script runs its steps once the frame is drawn, so a screenshot step saves this frame; it waits while
            // the bodies are still being made, so its steps meet the scene as it is meant to be seen.
            bool scriptEnds = runner != null && !loading && !runner.AfterFrame() && (runner.Failure != null || frames == null);
            if (render ? picture!.Ready && !warming : options.Screenshot != null && !loading && ((frames != null && frame == frames - 1) || (scriptEnds && runner!.Failure == null)))
            {
                bool complete = true;
                var saved = render ? picture!.Take(options.Screenshot!, out complete) : Screenshot.Save(options.Screenshot!);
                if (complete)
                {
                    if (saved == null) return 1;
                    Log.Info($"{(render ? "Picture" : "Screenshot")} saved to {saved}");
                    if (render) { Raylib.EndDrawing(); return 0; }
                }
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
            if (crowdTrace?.EndFrame(lastFrameMs, lastEngineMs) is { } traced) Log.Info(traced);
            // A counted run (--frames, --bench-frames) counts only frames of the scene as it is meant to be seen:
            // none while its bodies are still being made (the window shows their progress meanwhile), and for a
            // benchmark none before its start condition (by default, the end of its script).
            // A scene's avatars may be asked for a few frames after it opens (copied from a template at its start,
            // say), so the bodies count as made only once nothing has waited for a body for a while.
            settledFrames = loading || engine.Scene == null ? 0 : settledFrames + 1;
            if (options.BenchFrames != null && !timing) timing = settledFrames >= BenchSettleFrames && (BenchStart?.Invoke() ?? (runner == null || runner.Finished));
            if (engine.Scene != null && timing) times.Add(lastFrameMs, lastEngineMs, drawing.Renderer!.Triangles, drawing.Renderer.DrawCalls);
            if (frames == null || (options.BenchFrames != null ? timing : !loading)) frame++;
            // A counted run has no vsync; while it only shows the bar, it draws at most 60 frames a second, so
            // the cores go to making the bodies rather than to redrawing the same picture.
            else if (lastFrameMs < 16) Thread.Sleep(TimeSpan.FromMilliseconds(16 - lastFrameMs));
            if (scriptEnds) break;
        }
        // Closing the scene lets it keep what it keeps on closing (the creator's session); the bench report below
        // still names the scene it timed.
        string timed = engine.Scene?.Name ?? "start";
        if (engine.Scene != null) engine.Close();
        engine.World.SummariseRepeatedErrors();
        if (render && avatar?.Failed != true)
        {
            Console.Error.WriteLine($"The avatar was not built and framed in {MaxRenderFrames} frames; no picture was saved.");
            return 1;
        }
        if (runner != null && ScriptOutcome.Report(runner, frames != null && frame >= frames ? CutShort.ByFrames(frame) : CutShort.ByWindow) is { } failed) return failed;
        if (options.BenchFrames != null) Console.WriteLine(times.Report(timed, headless: false, options.GpuSkinning));
        return 0;
    }

    /// <inheritdoc />
    public string? SaveScreenshot(string path)
    {
        var saved = Screenshot.Save(path);
        if (saved == null) return $"the picture could not be saved to {path} (see the message above).";
        Log.Info($"Screenshot saved to {saved}");
        return null;
    }

    // A scene that cannot be opened leaves the scene list on screen with a note of why; returns the reason.
    static string? Open(EngineSide engine, Overlays overlays, string name) => Opened(engine, overlays, engine.TryOpen(name));

    // The window's side of opening a scene (or failing to): its title, or the note of why.
    static string? Opened(EngineSide engine, Overlays overlays, string? failure)
    {
        if (failure != null)
        {
            overlays.Note(failure);
            Raylib.SetWindowTitle("Kelo");
            return failure;
        }
        // The app's name first, as on every other window of the desktop (and as a window search by name finds it).
        if (engine.Scene is { } scene) Raylib.SetWindowTitle($"Kelo - {scene.Name}");
        return null;
    }
}
