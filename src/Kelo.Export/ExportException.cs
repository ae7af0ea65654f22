namespace Kelo.Export;

/// <summary>An export that cannot be made (unknown format, no avatar built, a file that cannot be written); the message is for the user.</summary>
public sealed class ExportException : Exception
{
    /// <summary>Creates the exception with a message a user can read.</summary>
    public ExportException(string message, Exception? inner = null) : base(message, inner) { }
}
