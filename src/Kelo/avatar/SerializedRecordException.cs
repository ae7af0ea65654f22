using System.Runtime.Serialization;

namespace Kelo.Avatar;

/// <summary>
/// Bytes that the definition serializer refuses (truncated, malformed, or naming a type or field outside its
/// allow-list), or an object it cannot write.
/// </summary>
public sealed class SerializedRecordException : SerializationException
{
    /// <summary>Creates the exception with its reason.</summary>
    public SerializedRecordException(string message) : base(message) { }

    /// <summary>Creates the exception with its reason and the error behind it.</summary>
    public SerializedRecordException(string message, Exception inner) : base(message, inner) { }
}
