namespace Kelo.AvatarLayer.Context;

/// <summary>A slot, overlay or other asset that a context was asked to make does not exist.</summary>
public sealed class ResourceNotFoundException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public ResourceNotFoundException(string message) : base(message) { }
}
