using System.Text;

namespace Kelo.App;

/// <summary>
/// The value of <c>--avatar</c>: a file that exists is read as the code (a code saved from the creator, say);
/// anything else is the code itself. The file must be UTF-8, so a mangled save is told apart from a bad code.
/// </summary>
public static class AvatarCodeArgument
{
    /// <summary>Files larger than this are not avatar codes (a code is a few hundred characters).</summary>
    public const long MaxFileBytes = 1 << 20;

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The code the value stands for, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Resolve(string value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(value);
        error = null;
        if (!File.Exists(value)) return value;
        try
        {
            var info = new FileInfo(value);
            if (info.Length > MaxFileBytes)
            {
                error = $"--avatar: the file '{value}' is {info.Length} bytes, too large to be an avatar code.";
                return null;
            }
            var bytes = File.ReadAllBytes(value);
            var text = Strict.GetString(bytes).TrimStart('\uFEFF').Trim();
            if (text.Length == 0) error = $"--avatar: the file '{value}' is empty.";
            return text.Length == 0 ? null : text;
        }
        catch (DecoderFallbackException)
        {
            error = $"--avatar: the file '{value}' is not UTF-8 text, so it holds no avatar code.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--avatar: cannot read '{value}': {e.Message}";
        }
        return null;
    }
}
