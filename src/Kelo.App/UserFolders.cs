namespace Kelo.App;

/// <summary>
/// The folders of the user's machine the app writes to, worked out once at start from the environment and handed
/// to what uses them: the generated-body cache, the avatar saves, the exports and the creator's last session
/// (none in a record made without it: that run keeps no session). Nothing below the app reads the environment
/// for them, so tests and tools that hand in a temporary folder (or none) never touch the user's own.
/// </summary>
public sealed record UserFolders(string BodyCache, string Saves, string Exports, string? Session = null)
{
    /// <summary>
    /// The folders by the XDG base directory rules: $XDG_CACHE_HOME/kelo/bodies and $XDG_DATA_HOME/kelo/avatars,
    /// each variable taken only when it is an absolute path, else ~/.cache and ~/.local/share; the session lives in
    /// $XDG_DATA_HOME/kelo/session beside the saves.
    /// </summary>
    public static UserFolders Resolve(Func<string, string?> variable, string home)
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentException.ThrowIfNullOrEmpty(home);
        string Root(string name, params string[] fallback)
        {
            var value = variable(name);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
        }
        return new UserFolders(
            Path.Combine(Root("XDG_CACHE_HOME", ".cache"), "kelo", "bodies"),
            Path.Combine(Root("XDG_DATA_HOME", ".local", "share"), "kelo", "avatars"),
            Kelo.Export.ExportFolder.Resolve(variable, home).Path,
            Path.Combine(Root("XDG_DATA_HOME", ".local", "share"), "kelo", "session"));
    }

    /// <summary>The folders of this process's environment and home folder.</summary>
    public static UserFolders FromEnvironment() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
