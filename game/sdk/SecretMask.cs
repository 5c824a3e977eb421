namespace Dunmarrow.SDK;

/// <summary>The short form of a secret setting that may appear in a log: enough to tell two values apart, never
/// enough to use one.</summary>
public static class SecretMask
{
    /// <summary>Values shorter than this are hidden entirely, so a short secret does not show most of itself.</summary>
    public const int MinimumLengthToShowTail = 12;

    public const int VisibleTailLength = 4;

    /// <summary>"(not set)" for an empty value, "****" for a short one, else "****" and the last four characters.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "(not set)";
        }
        if (secret.Length < MinimumLengthToShowTail)
        {
            return "****";
        }
        return string.Concat("****", secret.AsSpan(secret.Length - VisibleTailLength));
    }
}
