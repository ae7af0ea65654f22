namespace Kelo.Dna;

/// <summary>
/// Something a DNA converter needs was not there: the avatar data, its humanoid DNA record, the skeleton, or the
/// recipe's race. The avatar build catches it and logs it as one error line; what the converter had already
/// changed stays changed (see the converters for which case leaves what).
/// </summary>
public sealed class MissingReferenceException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public MissingReferenceException(string message) : base(message) { }
}
