using Raylib_cs;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

/// <summary>The game's own screens in the real window under Xvfb: the start menu, play (the autoplay bot in the level
/// after the tutorial) and the success screen. Each screenshot is checked for what a player must see there (sky, ground,
/// objects, the funnel, the heads-up display) by the share of pixels of a kind inside an area of the frame. The PNGs
/// stay in the test output's screenshots folder for people to look at.</summary>
public sealed class ArtDirectionWindowTests
{
    /// <summary>What a pixel is taken for; the tests look for these kinds in given areas.</summary>
    public enum PixelKind
    {
        /// <summary>Blue sky: blue leads clearly.</summary>
        Sky,

        /// <summary>Grass: green leads clearly.</summary>
        Grass,

        /// <summary>The level's ground: grass, or the grey-brown of roads and pavements.</summary>
        Ground,

        /// <summary>The HUD's near-white paper panels.</summary>
        Paper,

        /// <summary>Dark slate text on the panels.</summary>
        Ink,

        /// <summary>The painted gold coin.</summary>
        Coin,

        /// <summary>The painted fuel drop (coral).</summary>
        Fuel,

        /// <summary>Neither grass nor sky nor paper: objects, pieces and their shadows.</summary>
        Object,

        /// <summary>Pale, low-saturation haze: the translucent funnel over the ground.</summary>
        Haze,

        /// <summary>The mint of the primary button.</summary>
        Mint,
    }

    /// <summary>An expectation: at least <paramref name="MinShare"/> of the pixels in the area (fractions of the frame,
    /// top-left origin) are of <paramref name="Kind"/>.</summary>
    public sealed record PixelCheck(string What, float X0, float Y0, float X1, float Y1, PixelKind Kind, float MinShare);

    private static readonly PixelCheck[] StartChecks =
    {
        new("sky at the top of the view", 0f, 0f, 1f, 0.04f, PixelKind.Sky, 0.6f),
        new("grass in the lower view", 0f, 0.84f, 1f, 0.98f, PixelKind.Grass, 0.8f),
        new("voxel objects left and right", 0f, 0.18f, 1f, 0.5f, PixelKind.Object, 0.08f),
        new("the funnel at the tornado", 0.38f, 0.3f, 0.62f, 0.55f, PixelKind.Haze, 0.08f),
        new("the tap-to-play panel", 0.3f, 0.76f, 0.7f, 0.82f, PixelKind.Paper, 0.5f),
        new("the tap-to-play text", 0.3f, 0.76f, 0.7f, 0.82f, PixelKind.Ink, 0.03f),
        new("the gold counter's coin", 0.66f, 0.02f, 0.8f, 0.08f, PixelKind.Coin, 0.2f),
    };

    private static readonly PixelCheck[] PlayChecks =
    {
        new("sky at the top of the view", 0f, 0.14f, 1f, 0.19f, PixelKind.Sky, 0.3f),
        new("ground in the lower view", 0f, 0.86f, 1f, 0.98f, PixelKind.Ground, 0.6f),
        new("pieces swirling round the tornado", 0.2f, 0.28f, 0.8f, 0.62f, PixelKind.Object, 0.06f),
        new("the fuel timer's panel", 0.36f, 0.025f, 0.64f, 0.075f, PixelKind.Paper, 0.4f),
        new("the fuel timer's drop", 0.33f, 0.02f, 0.43f, 0.08f, PixelKind.Fuel, 0.1f),
        new("the gold counter's coin", 0.68f, 0.02f, 0.82f, 0.08f, PixelKind.Coin, 0.2f),
    };

    private static readonly PixelCheck[] SuccessChecks =
    {
        new("the dimmed sky above the card", 0.1f, 0f, 0.9f, 0.05f, PixelKind.Sky, 0.6f),
        new("the dimmed ground below the card", 0.1f, 0.95f, 0.9f, 1f, PixelKind.Grass, 0.6f),
        new("the result card", 0.2f, 0.45f, 0.8f, 0.65f, PixelKind.Paper, 0.7f),
        new("the title", 0.15f, 0.2f, 0.85f, 0.27f, PixelKind.Ink, 0.05f),
        new("the prize coin", 0.33f, 0.44f, 0.5f, 0.51f, PixelKind.Coin, 0.15f),
        new("the next button", 0.35f, 0.72f, 0.65f, 0.78f, PixelKind.Mint, 0.5f),
    };

    public static TheoryData<string> Screens => new() { "start", "play", "success" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenShowsWhatThePlayerNeeds(string screen)
    {
        (string[] args, PixelCheck[] checks) = screen switch
        {
            "start" => (new[] { "--frames", "200" }, StartChecks),
            // Well into the second level: the short tutorial is behind, and its fuel lasts far beyond this frame. A seeded
            // screenshot run steps time by a fixed sixtieth, so every run shows the same moment of the same game.
            "play" => (new[] { "--autoplay", "--seed", "1", "--frames", "600" }, PlayChecks),
            // The bot holds the last result on screen before it ends the run; that last frame is the screenshot.
            "success" => (new[] { "--autoplay", "--seed", "1", "--levels", "1", "--frames", "20000" }, SuccessChecks),
            _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "no such screen in this test"),
        };
        using XvfbDisplay display = XvfbDisplay.Start();
        AppProcess.Result result = AppProcess.RunWithScreenshot(display, args, "art-" + screen + ".png", out string shot, timeoutSeconds: 180);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);

        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 200 && image.Height > image.Width, "portrait frame expected, got " + image.Width + "x" + image.Height);
            var failures = new List<string>();
            foreach (PixelCheck check in checks)
            {
                float share = Share(image, check);
                if (share < check.MinShare)
                {
                    failures.Add(check.What + ": " + share.ToString("P0") + " " + check.Kind + " pixels, expected at least " + check.MinShare.ToString("P0"));
                }
            }
            Assert.True(failures.Count == 0, screen + " screen (" + shot + "):\n" + string.Join("\n", failures));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(120, 170, 230, PixelKind.Sky, true)]
    [InlineData(140, 190, 110, PixelKind.Sky, false)]
    [InlineData(140, 190, 110, PixelKind.Grass, true)]
    [InlineData(120, 170, 230, PixelKind.Grass, false)]
    [InlineData(250, 249, 242, PixelKind.Paper, true)]
    [InlineData(250, 249, 242, PixelKind.Object, false)]
    [InlineData(180, 90, 70, PixelKind.Object, true)]
    [InlineData(51, 61, 82, PixelKind.Ink, true)]
    [InlineData(245, 184, 51, PixelKind.Coin, true)]
    [InlineData(245, 120, 82, PixelKind.Fuel, true)]
    [InlineData(245, 120, 82, PixelKind.Coin, false)]
    [InlineData(190, 195, 200, PixelKind.Haze, true)]
    [InlineData(140, 190, 110, PixelKind.Haze, false)]
    [InlineData(102, 204, 153, PixelKind.Mint, true)]
    public void PixelKindsTellTheScreensPartsApart(int r, int g, int b, PixelKind kind, bool expected)
        => Assert.Equal(expected, Is(new Color(r, g, b, 255), kind));

    private static float Share(Image image, PixelCheck check)
    {
        int x0 = (int)(image.Width * check.X0);
        int x1 = Math.Max(x0 + 1, (int)(image.Width * check.X1));
        int y0 = (int)(image.Height * check.Y0);
        int y1 = Math.Max(y0 + 1, (int)(image.Height * check.Y1));
        int hits = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Is(Raylib.GetImageColor(image, x, y), check.Kind))
                {
                    hits++;
                }
            }
        }
        return hits / (float)((x1 - x0) * (y1 - y0));
    }

    private static bool Is(Color c, PixelKind kind)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B));
        int min = Math.Min(c.R, Math.Min(c.G, c.B));
        return kind switch
        {
            PixelKind.Sky => c.B > c.R + 25 && c.B >= c.G,
            PixelKind.Grass => c.G > c.R + 10 && c.G > c.B + 15,
            PixelKind.Ground => Is(c, PixelKind.Grass) || (max - min < 60 && max > 70 && max < 215 && c.B <= c.R),
            PixelKind.Paper => min > 225 && max - min < 30,
            PixelKind.Ink => max < 130 && c.B >= c.R,
            PixelKind.Coin => c.R > 190 && c.G > 130 && c.G < 215 && c.B < 110 && c.R - c.G > 25,
            PixelKind.Fuel => c.R > 200 && c.G > 80 && c.G < 150 && c.B > 50 && c.B < 130,
            PixelKind.Object => !Is(c, PixelKind.Grass) && !Is(c, PixelKind.Sky) && !Is(c, PixelKind.Paper),
            PixelKind.Haze => max - min < 40 && max > 120 && max < 235,
            PixelKind.Mint => c.G > c.R + 50 && c.G > c.B + 25 && c.G > 160,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown pixel kind"),
        };
    }
}
