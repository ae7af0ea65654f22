using Kelo.App.Scripting;

namespace Kelo.Desktop.Host;

/// <summary>How a scripted run ends: a failed or unfinished script is exit 1 with "FILE:LINE: reason" on standard error.</summary>
public static class ScriptOutcome
{
    /// <summary>Writes the failure and returns 1, or returns null when the script ran to its end.</summary>
    public static int? Report(ScriptRunner runner, int framesRun)
    {
        if (runner.Failure == null && !runner.Finished) runner.Fail($"--frames ended the run after {framesRun} frames, before this step was done.");
        if (runner.Failure is not { } failure) return null;
        Console.Error.WriteLine(failure.Message);
        return 1;
    }
}
