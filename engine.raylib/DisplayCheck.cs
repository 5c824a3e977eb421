namespace Dunmarrow.Engine.Raylib;

/// <summary>Tells, before any native call, whether a window can open at all.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise one line saying what is missing and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "No display found (DISPLAY is not set): run with --headless, or start the game under xvfb-run "
                + "(xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project app -c Release).";
        }
        return null;
    }
}
