namespace Kelo.App.Scripting;

/// <summary>A script line that cannot be read or a step that cannot be done; the message reads "FILE:LINE: reason".</summary>
public sealed class ScriptException(string file, int line, string reason) : Exception($"{file}:{line}: {reason}")
{
    /// <summary>The script's name as the user gave it.</summary>
    public string File { get; } = file;
    /// <summary>The line, counted from 1.</summary>
    public int Line { get; } = line;
    /// <summary>What went wrong, without the place.</summary>
    public string Reason { get; } = reason;
}
