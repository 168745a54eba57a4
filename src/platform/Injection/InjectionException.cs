namespace Fletch.Platform.Injection;

/// <summary>A binding is missing, duplicated or circular. Names the type and, where known, the member that needed it.</summary>
public sealed class InjectionException : Exception
{
    /// <summary>Creates the exception with a message that says what could not be injected.</summary>
    public InjectionException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
