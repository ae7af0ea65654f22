using System.Diagnostics;
using Kelo.App;
using Kelo.App.Scripting;
using Kelo.Engine.Input;
using Kelo.Scenes;

namespace Kelo.Desktop.Host;

/// <summary>Runs a scene's frames without a window: the engine side only (step, skinning, draw list), no pictures.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs the frames (or the script to its end); prints the timing report when benchmarking. Returns the exit code.</summary>
    public static int Run(Options options, AvatarOptions? avatar, UserFolders? folders = null, SceneScript? script = null)
    {
        var scripted = script != null ? new ScriptedInput { ScreenWidth = options.Width, ScreenHeight = options.Height } : null;
        var engine = new EngineSide(scripted, options.GpuSkinning, avatar, folders);
        // The reason is in the log, which goes to standard error.
        if (engine.TryOpen(options.Scene ?? SceneRegistry.DefaultSceneName) != null) return 1;
        var runner = script?.Start(engine.World, scripted!, new WindowlessHost());
        var input = new InputFrame { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var times = new FrameTimes();
        int? frames = options.BenchFrames ?? options.Frames ?? (runner != null ? null : 60);
        int frame = 0;
        for (; (frames == null || frame < frames) && avatar?.Failed != true; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f, runner != null ? null : input);
            double ms = FrameTimes.Ms(t0, Stopwatch.GetTimestamp());
            times.Add(ms, ms);
            if (frame == 99) MemoryLine.Print("after 100 frames");
            if (runner != null && !runner.AfterFrame() && (runner.Failure != null || frames == null)) { frame++; break; }
        }
        MemoryLine.Print($"after {frame} frames");
        engine.World.SummariseRepeatedErrors();
        if (runner != null && ScriptOutcome.Report(runner, CutShort.ByFrames(frame)) is { } failed) return failed;
        if (options.BenchFrames != null) Console.WriteLine(times.Report(engine.Scene!.Name, headless: true, options.GpuSkinning));
        else Console.WriteLine($"Ran {frame} frames of '{engine.Scene!.Name}' headless: {engine.Draw.Items.Count} meshes, {engine.Skinning.LastVertexCount} skinned vertices in the last frame.");
        return 0;
    }
}
