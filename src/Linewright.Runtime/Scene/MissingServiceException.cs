namespace Linewright.Runtime.Scene;

/// <summary>Thrown where a service that a running game must have is looked up and is not there.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    public MissingServiceException(Type type) : base($"{type.Name} is not part of this game") { }
}
