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
    public static int Run(Options options, UserFolders? folders = null)
    {
        var engine = new EngineSide(null, options.GpuSkinning, folders == null ? null : new AvatarSaves(folders.Saves));
        engine.Open(options.Scene ?? SceneRegistry.DefaultSceneName);
        var input = new InputFrame { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var times = new FrameTimes();
        int frames = options.BenchFrames ?? options.Frames ?? 60;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f, input);
            double ms = FrameTimes.Ms(t0, Stopwatch.GetTimestamp());
            times.Add(ms, ms);
        }
        engine.World.SummariseRepeatedErrors();
        if (options.BenchFrames != null) Console.WriteLine(times.Report(engine.Scene!.Name, headless: true, options.GpuSkinning));
        else Console.WriteLine($"Ran {frames} frames of '{engine.Scene!.Name}' headless: {engine.Draw.Items.Count} meshes, {engine.Skinning.LastVertexCount} skinned vertices in the last frame.");
        return 0;
    }
}
