using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Small shared helpers: display names, random draws with exclusions, level names, resource lookup.</summary>
public static partial class Utils
{
    /// <summary>The 26 uppercase letters of the English alphabet, in order.</summary>
    public const string EnglishAlphabetUppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public static string GetFormattedName<T>() => FormattedName<T>.Value;

    /// <summary>A draw in [minInclusive, maxExclusive) other than <paramref name="except"/>.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except)
    {
        RequireRange(minInclusive, maxExclusive);
        if (maxExclusive - minInclusive == 1 && minInclusive == except)
        {
            throw NothingToDraw(minInclusive, maxExclusive);
        }
        int result;
        do
        {
            result = Rand.Range(minInclusive, maxExclusive);
        }
        while (result == except);
        return result;
    }

    /// <summary>A draw in [minInclusive, maxExclusive) that <paramref name="except"/> does not contain.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int[] except)
        => GetRandomIntExcept(minInclusive, maxExclusive, (IList<int>)except);

    /// <summary>A draw in [minInclusive, maxExclusive) that <paramref name="except"/> does not contain.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, IList<int> except)
    {
        ArgumentNullException.ThrowIfNull(except);
        RequireRange(minInclusive, maxExclusive);
        // Drawing forever would hang the game; a range no larger than the exclusions may be fully covered, so check it.
        if ((long)maxExclusive - minInclusive <= except.Count && CoversRange(minInclusive, maxExclusive, except))
        {
            throw NothingToDraw(minInclusive, maxExclusive);
        }
        int result;
        do
        {
            result = Rand.Range(minInclusive, maxExclusive);
        }
        while (except.Contains(result));
        return result;
    }

    /// <summary>Calls <paramref name="generator"/> until <paramref name="pass"/> accepts its result. The caller
    /// guarantees an acceptable result can occur.</summary>
    public static TResult ConditionalGenerate<TResult>(Func<TResult, bool> pass, Func<TResult> generator)
    {
        ArgumentNullException.ThrowIfNull(pass);
        ArgumentNullException.ThrowIfNull(generator);
        TResult result;
        do
        {
            result = generator();
        }
        while (!pass(result));
        return result;
    }

    /// <summary>A uniformly drawn uppercase letter that is not in <paramref name="except"/>.</summary>
    public static char GetRandomUppercaseEnglishLetter(IEnumerable<char>? except = null)
    {
        Span<char> candidates = stackalloc char[EnglishAlphabetUppercase.Length];
        int count = Candidates(except, candidates);
        return candidates[Rand.Range(0, count)];
    }

    /// <summary><paramref name="length"/> letters drawn one by one with the same exclusions; empty for 0 or less.</summary>
    public static string GetRandomUppercaseString(int length, IEnumerable<char>? excludedLetters = null)
    {
        if (length <= 0)
        {
            return string.Empty;
        }
        Span<char> candidates = stackalloc char[EnglishAlphabetUppercase.Length];
        int count = Candidates(excludedLetters, candidates);
        var letters = new char[length];
        for (int i = 0; i < length; i++)
        {
            letters[i] = candidates[Rand.Range(0, count)];
        }
        return new string(letters);
    }

    /// <summary>The name of the level at a zero-based index: "Level_0" for 0.</summary>
    public static string GetLevelName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex);

    public static T Identity<T>(T x) => x;

    private static int Candidates(IEnumerable<char>? except, Span<char> candidates)
    {
        int count = 0;
        foreach (char letter in EnglishAlphabetUppercase)
        {
            if (except is null || !except.Contains(letter))
            {
                candidates[count++] = letter;
            }
        }
        if (count == 0)
        {
            throw new ArgumentException("Every uppercase letter is excluded, so there is nothing to draw. Leave at least one letter out of the exclusions.", nameof(except));
        }
        return count;
    }

    private static void RequireRange(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive,
                "The range [" + minInclusive + ", " + maxExclusive + ") is empty. Pass a maxExclusive above minInclusive.");
        }
    }

    private static bool CoversRange(int minInclusive, int maxExclusive, IList<int> except)
    {
        for (long value = minInclusive; value < maxExclusive; value++)
        {
            if (!except.Contains((int)value))
            {
                return false;
            }
        }
        return true;
    }

    private static ArgumentException NothingToDraw(int minInclusive, int maxExclusive)
        => new("Every value of [" + minInclusive + ", " + maxExclusive + ") is excluded, so the draw could never end. Widen the range or exclude fewer values.", "except");

    private static class FormattedName<T>
    {
        public static readonly string Value = Extensions.GetFormattedName(typeof(T));
    }
}
