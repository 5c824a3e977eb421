/*
 * Runs the app's ui-gallery scene in a real window on an XvfbDisplay, loads the screenshot it
 * saved and judges the picture by colour. At samples single points for the ground, button and
 * roof, while HasRedPixel and HasDarkPixel search rectangles where the exact position may vary.
 * Positions are fractions of the image size, so the checks follow the window's resolution but
 * depend on the scene's layout.
 */
using Raylib_cs;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

/// <summary>The real window under Xvfb with Mesa's software GL: the app runs some frames and saves a screenshot,
/// whose pixels are checked. The PNG stays in the test output folder for people to look at.</summary>
public sealed class WindowTests
{
    [Fact]
    public void TheWindowDrawsTheWorld()
    {
        using XvfbDisplay display = XvfbDisplay.Start();
        AppProcess.Result result = AppProcess.RunWithScreenshot(display, new[] { "--scene", "ui-gallery", "--frames", "20" }, "window-test.png", out string shot);
        // Checked before the screenshot, so a crashed run is reported with its own error output
        // rather than as a missing file.
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);

        // The loaded image is native memory that the garbage collector does not free, hence the
        // unload in the finally block.
        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 200 && image.Height > image.Width, "portrait window expected, got " + image.Width + "x" + image.Height);
            Color ground = At(image, 0.5f, 0.95f);
            Assert.True(ground.G > ground.R && ground.G > ground.B, "the lower part should show green ground, got " + Describe(ground));
            Color button = At(image, 0.5f, 0.625f);
            // Orange is tested as an order, strong red over green over blue, so small shading
            // differences do not fail it.
            Assert.True(button.R > 200 && button.R > button.G && button.G > button.B, "the play button should be orange, got " + Describe(button));
            Color roof = At(image, 0.5f, 0.40f);
            Assert.True(roof.R > roof.G && roof.R > roof.B && roof.R < 240, "the house's lit roof should be terracotta, got " + Describe(roof));
            Assert.True(HasDarkPixel(image, 0.3f, 0.06f, 0.7f, 0.11f), "the title text should draw dark pixels at the top");
            Assert.True(HasRedPixel(image, 0.55f, 0.3f, 1f, 0.7f), "the marker at world +X should show on the right");
            // Means something only together with the check before it, since a picture with no
            // marker at all would also pass here. The strip from 0.45 to 0.55 of the width belongs
            // to neither search.
            Assert.False(HasRedPixel(image, 0f, 0.3f, 0.45f, 0.7f), "nothing red on the left: the world must not be mirrored");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Fractions must stay below 1: in an image 400 pixels wide 0.5 reads column 200, but 1 would
    /// read column 400, one past the last.
    /// </summary>
    private static Color At(Image image, float x, float y) => Raylib.GetImageColor(image, (int)(image.Width * x), (int)(image.Height * y));

    private static string Describe(Color c) => c.R + "," + c.G + "," + c.B;

    private static bool HasRedPixel(Image image, float x0, float y0, float x1, float y1)
        => Any(image, x0, y0, x1, y1, c => c.R > 170 && c.G < 70 && c.B < 70);

    /// <summary>
    /// The end edges are exclusive, so here 1 is a valid upper bound and stops at the last column
    /// or row. The scan ends at the first match, and an empty rectangle gives false.
    /// </summary>
    private static bool Any(Image image, float x0, float y0, float x1, float y1, Func<Color, bool> test)
    {
        for (int y = (int)(image.Height * y0); y < (int)(image.Height * y1); y++)
        {
            for (int x = (int)(image.Width * x0); x < (int)(image.Width * x1); x++)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool HasDarkPixel(Image image, float x0, float y0, float x1, float y1)
    {
        for (int y = (int)(image.Height * y0); y < (int)(image.Height * y1); y++)
        {
            for (int x = (int)(image.Width * x0); x < (int)(image.Width * x1); x++)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                // Blue may go slightly higher than red and green, so a dark tone with a bluish
                // tint still counts.
                if (c.R < 90 && c.G < 90 && c.B < 100)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
