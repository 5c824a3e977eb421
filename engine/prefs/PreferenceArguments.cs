namespace Dunmarrow.Engine;

/// <summary>Argument checks shared by the stores, so the in-memory store used in tests refuses exactly what
/// the SQLite store would refuse.</summary>
internal static class PreferenceArguments
{
    public static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key), key);
    }

    public static void CheckValue(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        CheckText(value, nameof(value), key);
    }

    // The file stores text as UTF-8, which cannot hold a lone surrogate: it would come back as U+FFFD.
    // Refusing it keeps "what was written is what is read" true for every accepted string.
    private static void CheckText(string text, string argumentName, string key)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                throw new ArgumentException(
                    "Preference " + argumentName + " for key '" + key + "' holds an unpaired UTF-16 surrogate at index " + i +
                    "; only well-formed Unicode text can be stored.",
                    argumentName);
            }
        }
    }
}
