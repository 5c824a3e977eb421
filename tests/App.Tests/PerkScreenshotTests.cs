using Xunit;
using Xunit.Abstractions;

namespace Dunmarrow.Tornado.Tests;

/// <summary>Each active perk in its developer scene under Xvfb: the app saves the frame where the perk's effect is on
/// screen, and the effect's colour must cover clearly more of the ground than in the same scene with no perk. The
/// PNGs stay in the test output folder (screenshots/) for people to look at.</summary>
public sealed class PerkScreenshotTests : IClassFixture<PerkShotSession>
{
    // Generous: the slowest moment (a meteor in view after an earlier one landed in view) comes after 2-5 s.
    private const int MaxFrames = 900;

    // The effect must cover at least this share of the ground part of the picture (~850 px at 540x960), whatever
    // the reference shows.
    private const float MinimumShare = 0.002f;

    private readonly PerkShotSession _session;
    private readonly ITestOutputHelper _output;

    public PerkScreenshotTests(PerkShotSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [Theory]
    [InlineData("perk-blizzard", "frost")]
    [InlineData("perk-earthquake", "earth")]
    [InlineData("perk-mini-tornados", "sand")]
    [InlineData("perk-fireball", "fire")]
    [InlineData("perk-meteor-shower", "meteor")]
    [InlineData("perk-lightning", "bolt")]
    [InlineData("perk-black-hole", "void")]
    public void The_perk_effect_shows_in_its_colour_around_the_tornado(string scene, string signature)
    {
        PerkShotPicture baseline = _session.Baseline;
        PerkShotPicture shot = _session.Shoot(scene, MaxFrames);
        int effect = shot.Count(signature);
        int reference = baseline.Count(signature);
        _output.WriteLine(scene + ": " + effect + " " + signature + " px of " + shot.GroundPixels + " (" + shot.Width + "x" + shot.Height + "); no perk: " + reference);

        Assert.True(shot.Width == baseline.Width && shot.Height == baseline.Height,
            scene + ": the shot is " + shot.Width + "x" + shot.Height + " but the reference is " + baseline.Width + "x" + baseline.Height);
        Assert.False(shot.AppErrors.Contains("warning: --screenshot", StringComparison.Ordinal),
            scene + ": the effect never came on screen within " + MaxFrames + " frames: " + shot.AppErrors);
        int needed = Math.Max(2 * reference, (int)(MinimumShare * shot.GroundPixels));
        Assert.True(effect >= needed, scene + ": " + effect + " " + signature + " pixels, at least " + needed
            + " expected (twice the " + reference + " of the scene without a perk); see " + shot.Path);
    }

    [Fact]
    public void A_moment_that_never_comes_saves_the_last_frame_and_says_so()
    {
        // Two frames are at most 2/3 s of game time, before the fireball scene's first moment can come.
        PerkShotPicture shot = _session.Shoot("perk-fireball", 2, "perk-fireball-missed");
        Assert.Contains("warning: --screenshot: the scene's moment did not come within 2 frames", shot.AppErrors, StringComparison.Ordinal);
        Assert.True(File.Exists(shot.Path));
    }
}
