/*
 * Forwards message and cause to Exception; being abstract, it can be caught, but only subclasses
 * can be thrown.
 */
namespace Dunmarrow.Talvane.Common.Core;

/// <summary>Base of the framework's own exceptions.</summary>
public abstract class TalvaneException : Exception
{
    protected TalvaneException(string message)
        : base(message)
    {
    }

    protected TalvaneException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
