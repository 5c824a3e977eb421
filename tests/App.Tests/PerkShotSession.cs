namespace Dunmarrow.Tornado.Tests;

/// <summary>Shared by the perk screenshot tests: one display for all their runs, and the reference picture, the perk
/// showcase with no perk, whose colour counts the perks' pictures are compared with.</summary>
public sealed class PerkShotSession : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly Lazy<PerkShotPicture> _baseline;

    public PerkShotSession()
    {
        _display = XvfbDisplay.Start();
        _baseline = new Lazy<PerkShotPicture>(() => Shoot("perk-none", 60));
    }

    public PerkShotPicture Baseline => _baseline.Value;

    /// <summary>Runs developer scene <paramref name="scene"/> for at most <paramref name="frames"/> frames and reads the
    /// screenshot it saves (a perk scene saves the frame where its effect is on screen and stops there) under
    /// screenshots/<paramref name="fileName"/>, the scene's name by default.</summary>
    public PerkShotPicture Shoot(string scene, int frames, string? fileName = null)
    {
        AppProcess.Result result = AppProcess.RunWithScreenshot(_display,
            new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7" },
            (fileName ?? scene) + ".png", out string shot);
        if (result.ExitCode != 0 || !File.Exists(shot))
        {
            throw new InvalidOperationException(scene + ": exit " + result.ExitCode + ", screenshot " + (File.Exists(shot) ? "saved" : "missing") + ": " + result.Error);
        }
        return PerkShotPicture.Read(shot, result.Error);
    }

    public void Dispose() => _display.Dispose();
}
