using Kelo.Customisation;

namespace Kelo.App;

/// <summary>
/// The value of <c>--avatar</c>: a file that exists is read as the code (a save from the creator, or a code written
/// by hand), by the same reader as the saves, so a save's checksum line is checked and dropped, and a pipe, a
/// device or a file far too large is refused rather than read; anything else is the code itself.
/// </summary>
public static class AvatarCodeArgument
{
    /// <summary>The code the value stands for, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Resolve(string value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(value);
        error = null;
        if (!File.Exists(value)) return value;
        try
        {
            var text = AvatarSaves.ReadFile(value);
            if (text.Length == 0) error = $"--avatar: the file '{value}' is empty.";
            return text.Length == 0 ? null : text;
        }
        catch (UnreadableSaveException e)
        {
            error = $"--avatar: the file '{value}' holds no avatar code that can be read: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--avatar: cannot read '{value}': {e.Message}";
        }
        return null;
    }
}
