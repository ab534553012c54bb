namespace Shelter.Wiring;

/// <summary>A binding cannot be made or satisfied. The message names the types and keys involved.</summary>
public sealed class InjectionException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public InjectionException(string message) : base(message) { }

    /// <summary>Creates the exception with its message and the error that caused it.</summary>
    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
