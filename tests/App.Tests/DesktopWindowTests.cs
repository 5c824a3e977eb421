using Dunmarrow.Engine;
using Dunmarrow.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

/// <summary>The desktop window under Xvfb: the pause menu drawn over a level, one warning line when there is no sound
/// device, and the window's size remembered in the save store and fitted to the monitor.</summary>
public sealed class DesktopWindowTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 518, 921)] // the phone default on a small monitor: scaled, shape kept
    [InlineData(2000, 700, 1280, 1024, 1152, 480)] // too wide for this monitor, then raised to the minimum height
    [InlineData(600, 1000, 1920, 1080, 583, 972)]
    [InlineData(800, 900, 2560, 1440, 800, 900)] // fits: unchanged
    [InlineData(100, 100, 1920, 1080, 270, 480)] // below the minimum
    [InlineData(5000, 5000, 0, 0, 5000, 5000)] // monitor unknown: only the minimum applies
    public void A_remembered_size_is_fitted_to_the_monitor(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowPlacement.Fit(width, height, monitorWidth, monitorHeight));
    }

    [Fact]
    public void The_pause_menu_draws_over_the_level_and_a_missing_sound_device_costs_one_warning_line()
    {
        using XvfbDisplay display = XvfbDisplay.Start();
        AppProcess.Result result = AppProcess.RunWithScreenshot(display, new[] { "--scene", "pause-menu", "--frames", "240" }, "pause-menu.png", out string shot);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);

        string[] lines = (result.Output + "\n" + result.Error).Split('\n');
        int audioLines = 0;
        foreach (string line in lines)
        {
            Assert.DoesNotContain("ALSA", line, StringComparison.Ordinal);
            if (line.Contains("Audio:", StringComparison.Ordinal))
            {
                audioLines++;
            }
        }
        // A machine with a sound card opens it quietly; without one (the usual test machine) one line says so.
        if (Directory.Exists("/dev/snd"))
        {
            Assert.True(audioLines <= 1, audioLines + " audio lines");
        }
        else
        {
            Assert.Equal(1, audioLines);
        }

        Raylib_cs.Image image = Raylib.LoadImage(shot);
        try
        {
            Raylib_cs.Color resume = Raylib.GetImageColor(image, image.Width / 2, (int)(image.Height * 0.385f));
            Assert.True(resume.G > 150 && resume.G > resume.R + 60 && resume.G > resume.B + 60, "the Resume button should be green, got " + resume.R + "," + resume.G + "," + resume.B);
            Raylib_cs.Color quit = Raylib.GetImageColor(image, image.Width / 2, (int)(image.Height * 0.615f));
            Assert.True(quit.R > 180 && quit.R > quit.G + 60, "the Quit button should be red, got " + quit.R + "," + quit.G + "," + quit.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_window_opens_at_the_remembered_size_fitted_to_the_monitor_and_remembers_it_again()
    {
        string saves = Directory.CreateTempSubdirectory("window").FullName;
        try
        {
            using (var world = new Dunmarrow.Engine.Testing.TestWorld())
            {
                Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(saves));
                Preferences.SetInt(WindowPlacement.WidthKey, 2000);
                Preferences.SetInt(WindowPlacement.HeightKey, 700);
            }
            using XvfbDisplay display = XvfbDisplay.Start();
            AppProcess.Result result = AppProcess.Run(new[] { "--frames", "10", "--save-dir", saves }, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);

            using (var world = new Dunmarrow.Engine.Testing.TestWorld())
            {
                Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(saves));
                // XvfbDisplay's screen is 1280 x 1024: 90% of its width, then the minimum height.
                Assert.Equal(1152, Preferences.GetInt(WindowPlacement.WidthKey));
                Assert.Equal(480, Preferences.GetInt(WindowPlacement.HeightKey));
                Assert.Equal(0, Preferences.GetInt(WindowPlacement.FullscreenKey, -1));
            }
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }
}
