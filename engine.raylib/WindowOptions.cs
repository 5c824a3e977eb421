namespace Dunmarrow.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Dunmarrow Tornado";

    /// <summary>Portrait 9:16 like a phone; scaled down to fit the monitor.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Frame-rate cap: null keeps vsync, 0 uncaps, N caps at N frames per second.</summary>
    public int? Fps { get; init; }

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Esc closes the window (developer scenes); otherwise Esc is the game's to handle.</summary>
    public bool EscapeQuits { get; init; }

    /// <summary>Open at the size and fullscreen state the player left, kept in the save store.</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Save a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <see cref="ScreenshotPath"/>: asked in each frame's render step (after its update); the first frame
    /// it answers true is saved instead of the last one, and the run ends there. Lets a scene pick the moment worth
    /// showing (a brief effect at its peak) without guessing a frame number.</summary>
    public Func<bool>? CaptureWhen { get; init; }

    /// <summary>When set, every frame advances time by exactly this many seconds instead of the real time it took, so a
    /// run of N frames reaches the same game moment on a quiet machine and a loaded one (screenshot runs).</summary>
    public float? FrameStep { get; init; }
}
