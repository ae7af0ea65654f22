using System.Text;
namespace Kelo.Export;

/// <summary>
/// The folder the app's Export buttons write into. The app resolves it and sets it as a service of the world;
/// scenes look it up there when a button is clicked, so a world without one (a test, a script) exports nowhere and
/// says so.
/// </summary>
public sealed record ExportFolder(string Path)
{
    /// <summary>
    /// <c>$XDG_DOCUMENTS_DIR/Kelo</c> when that variable holds an absolute path, else <c>~/Documents/Kelo</c>;
    /// <paramref name="variable"/> reads the environment and <paramref name="home"/> is the user's home.
    /// </summary>
    public static ExportFolder Resolve(Func<string, string?> variable, string home)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var documents = variable("XDG_DOCUMENTS_DIR");
        if (string.IsNullOrWhiteSpace(documents) || !System.IO.Path.IsPathRooted(documents)) documents = System.IO.Path.Combine(home, "Documents");
        return new ExportFolder(System.IO.Path.Combine(documents, "Kelo"));
    }

    /// <summary>
    /// A file name in the folder for an avatar's export: the name cleaned as saves are ("Avatar.glb"), and
    /// "-2", "-3"... added when the file is there already, so an export never replaces an earlier one.
    /// </summary>
    public string FileFor(string avatarName, ExportFormat format)
    {
        var stem = StemOf(avatarName);
        var path = System.IO.Path.Combine(Path, stem + format.Extension());
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Path, $"{stem}-{n}{format.Extension()}");
        return path;
    }

    // An exported file is for people and other tools to open, so its name stays readable rather than reversible
    // as a save's is: what is not a letter, digit, blank, "-" or "_" becomes "_", so no name leaves the folder.
    static string StemOf(string avatarName)
    {
        var stem = new System.Text.StringBuilder();
        foreach (var rune in (avatarName ?? "").Trim().EnumerateRunes())
        {
            if (stem.Length >= MaxStemLength) break;
            if (Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_') stem.Append(rune.ToString());
            else stem.Append('_');
        }
        var text = stem.ToString().Trim();
        return text.Length == 0 ? "Avatar" : text;
    }

    const int MaxStemLength = 64;
}
