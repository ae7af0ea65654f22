using Kelo.App.Scripting;

namespace Kelo.Desktop.Host;

/// <summary>How a scripted run ends: a failed or unfinished script is exit 1 with "FILE:LINE: reason" on standard error.</summary>
public static class ScriptOutcome
{
    /// <summary>
    /// Writes the failure and returns 1, or returns null when the script ran to its end. A script cut short
    /// fails with <paramref name="whyCutShort"/>.
    /// </summary>
    public static int? Report(ScriptRunner runner, string whyCutShort)
    {
        if (runner.Failure == null && !runner.Finished) runner.Fail(whyCutShort + ", before this step was done.");
        if (runner.Failure is not { } failure) return null;
        Console.Error.WriteLine(failure.Message);
        return 1;
    }
}

/// <summary>Why a run can stop before its script does.</summary>
public static class CutShort
{
    /// <summary>The asked frames ran out.</summary>
    public static string ByFrames(int frames) => $"--frames ended the run after {frames} frames";

    /// <summary>The user closed the window.</summary>
    public const string ByWindow = "the window was closed";
}
