namespace Dunmarrow.Tornado;

/// <summary>A bad command line: the message names the option and what was wrong. The app exits with status 2.</summary>
public sealed class OptionException : Exception
{
    public OptionException(string message)
        : base(message)
    {
    }

    public OptionException()
    {
    }

    public OptionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
