using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>The frame a developer scene wants saved by <c>--screenshot</c>. A scene whose subject is brief (a bolt
/// that flashes for half a second) arms it when built and raises it once the subject is on screen; the window then
/// saves that frame and ends the run. Scenes that never arm it get the last frame of <c>--frames</c>.</summary>
public static class ScreenshotMoment
{
    private static bool _armed;
    private static bool _due;

    static ScreenshotMoment()
    {
        StaticResets.Register("ScreenshotMoment", () =>
        {
            _armed = false;
            _due = false;
        });
    }

    /// <summary>True once a scene said it will pick its frame.</summary>
    public static bool Armed => _armed;

    /// <summary>The window's question after each frame's update: is this the frame to save?</summary>
    public static bool IsDue() => _due;

    public static void Arm()
    {
        _armed = true;
        _due = false;
    }

    public static void Raise()
    {
        if (!_armed)
        {
            throw new InvalidOperationException("ScreenshotMoment.Raise: the scene did not arm the moment when it was built; call Arm() first.");
        }
        _due = true;
    }

    /// <summary>Tells on stderr when an armed scene's moment never came, so the saved last frame is not mistaken for it.</summary>
    public static void WarnIfMissed(string? screenshotPath, bool capturedEarly, int? frames)
    {
        if (screenshotPath is not null && _armed && !capturedEarly)
        {
            Console.Error.WriteLine("warning: --screenshot: the scene's moment did not come within " + frames + " frames; "
                + screenshotPath + " shows the last frame instead (raise --frames)");
        }
    }
}
