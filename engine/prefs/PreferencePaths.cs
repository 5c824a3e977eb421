namespace Dunmarrow.Engine;

/// <summary>Where the preference file lives when the command line does not say.</summary>
public static class PreferencePaths
{
    public const string ApplicationDirectoryName = "dunmarrow-tornado";

    public const string FileName = "preferences.db";

    /// <summary>$XDG_DATA_HOME/dunmarrow-tornado, falling back to ~/.local/share/dunmarrow-tornado
    /// (the local application data folder on Windows).</summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    /// <summary>The default directory for the given environment values (either may be null).</summary>
    public static string DefaultDirectory(string? xdgDataHome, string? home)
    {
        // By the XDG base directory rules a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, ApplicationDirectoryName);
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationDirectoryName);
        }
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            throw new InvalidOperationException(
                "Cannot find a directory for the preference file: neither XDG_DATA_HOME nor HOME is set to an absolute path. " +
                "Set one of them or pass --save-dir DIR.");
        }
        return Path.Combine(home, ".local", "share", ApplicationDirectoryName);
    }

    /// <summary>The preference file inside <paramref name="directory"/>.</summary>
    public static string FileIn(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return Path.Combine(directory, FileName);
    }
}
