using System.Globalization;

namespace Dunmarrow.Talvane.Common.Core;

/// <summary>The exception every framework failure raises, with a fixed English message.</summary>
public class TalvaneCommonException : TalvaneException
{
    public TalvaneCommonException(string message)
        : base(message)
    {
    }

    public TalvaneCommonException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Builds (does not throw) the out-of-range failure for a parameter; <paramref name="details"/>
    /// is appended on its own line when it has any visible text.</summary>
    public static TalvaneCommonException FromArgumentOutOfRange(string paramName, object paramValue, string? details = null)
    {
        string message = string.Format(CultureInfo.InvariantCulture, "{0} is out of range with a value of {1}", paramName, paramValue);
        if (!string.IsNullOrWhiteSpace(details))
        {
            message += "\nDetails: " + details;
        }
        return new TalvaneCommonException(message, new ArgumentOutOfRangeException(paramName, paramValue, message));
    }

    /// <summary>Builds (does not throw) a not-supported failure carrying the same message inside.</summary>
    public static TalvaneCommonException FromNotSupported(string message)
        => new(message, new NotSupportedException(message));
}
