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

/// <summary>A world was asked for a service that nobody gave it.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    /// <summary>Creates the exception naming the service type.</summary>
    public MissingServiceException(Type serviceType)
        : base($"The world has no {serviceType.Name} service; the app (or the test) sets it with world.Services.Set before the scene uses it.") =>
        ServiceType = serviceType;

    /// <summary>The type that was asked for.</summary>
    public Type ServiceType { get; }
}
