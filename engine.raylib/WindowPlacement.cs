namespace Dunmarrow.Engine.Raylib;

/// <summary>The window's size and fullscreen state as the player left them, kept in the save store, and the rules that
/// make a remembered size fit the monitor it opens on now.</summary>
public static class WindowPlacement
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>Half the phone reference: smaller and the menus' text stops being readable.</summary>
    public const int MinimumWidth = 270;

    public const int MinimumHeight = 480;

    /// <summary>Share of the monitor a window may take, leaving room for panels and title bars.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>The size to open at: <paramref name="width"/> x <paramref name="height"/> scaled down, keeping its
    /// shape, until it fits <see cref="MonitorShare"/> of the monitor, then raised to the minimum. A monitor size of 0
    /// (unknown) leaves the size unbounded above.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width + " x " + height, "WindowPlacement.Fit needs a positive window size.");
        }
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            float scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
            width = (int)(width * scale);
            height = (int)(height * scale);
        }
        return (Math.Max(MinimumWidth, width), Math.Max(MinimumHeight, height));
    }

    /// <summary>The remembered windowed size, or the defaults when none (or a damaged one) is stored.</summary>
    public static (int Width, int Height) StoredSize(int defaultWidth, int defaultHeight)
    {
        int width = Preferences.GetInt(WidthKey, defaultWidth);
        int height = Preferences.GetInt(HeightKey, defaultHeight);
        return width > 0 && height > 0 && width <= 16384 && height <= 16384 ? (width, height) : (defaultWidth, defaultHeight);
    }

    public static bool StoredFullscreen() => Preferences.GetInt(FullscreenKey, 0) != 0;

    public static void Store(int windowedWidth, int windowedHeight, bool fullscreen)
    {
        if (windowedWidth > 0 && windowedHeight > 0)
        {
            Preferences.SetInt(WidthKey, windowedWidth);
            Preferences.SetInt(HeightKey, windowedHeight);
        }
        Preferences.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }
}
