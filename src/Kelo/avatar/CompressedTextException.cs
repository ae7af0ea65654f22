namespace Kelo.Avatar;

/// <summary>
/// A compressed avatar text (or the JSON text of a definition) that cannot be read: a number field that does
/// not parse or does not fit (then <see cref="Exception.InnerException"/> is an <see cref="OverflowException"/>),
/// or an item with no body. The message is meant for the user: it names the item and the offending text.
/// </summary>
public sealed class CompressedTextException : FormatException
{
    /// <summary>Creates the exception with its reason.</summary>
    public CompressedTextException(string message) : base(message) { }

    /// <summary>Creates the exception with its reason and the error behind it.</summary>
    public CompressedTextException(string message, Exception inner) : base(message, inner) { }

    /// <summary>True when a number was well formed but did not fit its field.</summary>
    public bool IsOverflow => InnerException is OverflowException;
}
