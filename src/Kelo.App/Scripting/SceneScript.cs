namespace Kelo.App.Scripting;

/// <summary>A script read and checked before the run: its name for messages and its steps.</summary>
public sealed record SceneScript(string Name, IReadOnlyList<ScriptStep> Steps)
{
    /// <summary>
    /// Reads <paramref name="path"/>, or <paramref name="standardInput"/> for "-". A line that cannot be read
    /// throws <see cref="ScriptException"/>; a file that cannot be opened throws <see cref="IOException"/>.
    /// </summary>
    public static SceneScript Load(string path, TextReader standardInput)
    {
        if (path == "-") return new SceneScript("stdin", ScriptParser.Parse(standardInput.ReadToEnd(), "stdin"));
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot read the script {path}: {e.Message}", e);
        }
        catch (IOException e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"There is no script {path}.", e);
        }
        return new SceneScript(path, ScriptParser.Parse(text, path));
    }

    /// <summary>A runner of the script in a world whose input source is <paramref name="input"/>.</summary>
    public ScriptRunner Start(Kelo.Engine.Scene.World world, ScriptedInput input, IScriptHost host) => new(Name, Steps, world, input, host);
}
