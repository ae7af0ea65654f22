using Kelo.App;
using Kelo.Customisation;
using System.Diagnostics;
using Kelo.Engine.Input;
using Kelo.Scenes;

namespace Kelo.Desktop.Host;

/// <summary>Runs a scene's frames without a window: the engine side only (step, skinning, draw list), no pictures.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs the frames; prints the timing report when benchmarking. Returns the exit code.</summary>
    public static int Run(Options options, AvatarOptions? avatar, UserFolders? folders = null)
    {
        var engine = new EngineSide(null, options.GpuSkinning, avatar, folders == null ? null : new AvatarSaves(folders.Saves));
        // The reason is in the log, which goes to standard error.
        if (engine.TryOpen(options.Scene ?? SceneRegistry.DefaultSceneName) != null) return 1;
        var input = new InputFrame { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var times = new FrameTimes();
        int frames = options.BenchFrames ?? options.Frames ?? 60;
        int ran = 0;
        for (; ran < frames && avatar?.Failed != true; ran++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f, input);
            double ms = FrameTimes.Ms(t0, Stopwatch.GetTimestamp());
            times.Add(ms, ms);
        }
        engine.World.SummariseRepeatedErrors();
        if (options.BenchFrames != null) Console.WriteLine(times.Report(engine.Scene!.Name, headless: true, options.GpuSkinning));
        else Console.WriteLine($"Ran {ran} frames of '{engine.Scene!.Name}' headless: {engine.Draw.Items.Count} meshes, {engine.Skinning.LastVertexCount} skinned vertices in the last frame.");
        return 0;
    }
}
