namespace Kelo.Avatar;

/// <summary>
/// A definition that reads as text but cannot be put on an avatar: it names no race, or a race the avatar's
/// context does not know, or gives a DNA value that could not be saved again or a shared colour more channels
/// than any colour has. The message is meant for the user; the avatar is left as it was.
/// </summary>
public sealed class AvatarDefinitionException : FormatException
{
    /// <summary>Creates the exception with its reason.</summary>
    public AvatarDefinitionException(string message) : base(message) { }
}
