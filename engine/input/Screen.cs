using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The size of the screen (the window's drawable area) in pixels and its density. The window backend
/// feeds it every frame; headless runs keep the portrait default.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 160f;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>The part of the screen not covered by notches or system bars (the whole screen on desktop).</summary>
    public static RectangleF SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Sets the screen size and density (the backend, tests, the headless runner).</summary>
    public static void Set(int width, int height, float dpi = DefaultDpi)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive, got " + width + "x" + height + ".");
        }
        Width = width;
        Height = height;
        Dpi = dpi > 0f ? dpi : DefaultDpi;
        SafeArea = new RectangleF(0, 0, width, height);
    }

    public static void SetSafeArea(RectangleF area) => SafeArea = area;

    internal static void Reset() => Set(DefaultWidth, DefaultHeight, DefaultDpi);
}
