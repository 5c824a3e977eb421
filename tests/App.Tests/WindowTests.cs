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
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "window-test.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        using XvfbDisplay display = XvfbDisplay.Start();
        AppProcess.Result result = AppProcess.Run(new[] { "--frames", "20", "--screenshot", shot }, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);

        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 200 && image.Height > image.Width, "portrait window expected, got " + image.Width + "x" + image.Height);
            Color ground = Raylib.GetImageColor(image, image.Width / 2, image.Height * 9 / 10);
            Assert.True(ground.G > ground.R && ground.G > ground.B, "the lower part should show green ground, got " + ground.R + "," + ground.G + "," + ground.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
