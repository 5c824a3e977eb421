using System.Globalization;

namespace Dunmarrow.Talvane.Common.Core;

/// <summary>Raised when a bounded loop runs out of attempts without finishing.</summary>
public class PossibleInfiniteLoopException : Exception
{
    public PossibleInfiniteLoopException()
        : base("Possible infinite loop!")
    {
    }

    public PossibleInfiniteLoopException(int loopCount)
        : base(string.Format(CultureInfo.InvariantCulture, "Possible infinite loop! Loop is not finished in {0} cycle.", loopCount))
    {
    }
}
