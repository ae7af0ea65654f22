namespace Kelo.Engine.Core;

/// <summary>An operation was asked of a scene object or component that has already been destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    /// <summary>Creates the exception naming what was destroyed.</summary>
    public ObjectDestroyedException(string what) : base($"'{what}' has been destroyed.") { }
}

/// <summary>The engine was used against its rules (a wrong argument, a call at the wrong time).</summary>
public sealed class EngineUsageException : InvalidOperationException
{
    /// <summary>Creates the exception with its reason.</summary>
    public EngineUsageException(string message) : base(message) { }
}
