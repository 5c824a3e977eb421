namespace Dunmarrow.Engine;

/// <summary>Build information and application control. The app sets <see cref="IsEditor"/> and
/// <see cref="IsDevelopmentBuild"/> from its command line; release runs have both false.</summary>
public static class Application
{
    public static bool IsEditor { get; set; }

    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Platform identifier, for example "LinuxPlayer" or "WindowsPlayer".</summary>
    public static string Platform { get; set; } = DetectPlatform();

    /// <summary>Frames per second the window loop aims for; -1 means the platform default (vsync).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True once <see cref="Quit"/> was called; the loop that runs the frames stops after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised when <see cref="Quit"/> is called.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        IsEditor = false;
        IsDevelopmentBuild = false;
        Platform = DetectPlatform();
        TargetFrameRate = -1;
        QuitRequested = false;
        Quitting = null;
    }

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return "WindowsPlayer";
        }
        if (OperatingSystem.IsMacOS())
        {
            return "OSXPlayer";
        }
        return "LinuxPlayer";
    }
}
