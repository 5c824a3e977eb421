using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.SplashScreen;

namespace Dunmarrow.Tornado;

/// <summary>Milliseconds from the start of the process (runtime start-up included) to the end of four frames: the
/// very first (the splash screen's), the first that showed the start menu (in a window: drawn and presented), the first playable one (the level's states
/// are built, so a tap plays) and the first in play (after the tap; headless runs reach it with --autoplay).</summary>
public sealed class StartupTimes
{
    private readonly DateTime _processStart;
    private Milestone _firstFrame;
    private Milestone _startMenu;
    private Milestone _playable;
    private Milestone _inPlay;

    public StartupTimes()
    {
        using Process process = Process.GetCurrentProcess();
        _processStart = process.StartTime.ToUniversalTime();
    }

    private struct Milestone
    {
        public double Milliseconds;
        public int Frame;
        public bool Reached;
    }

    /// <summary>Call after each frame has ended (and been drawn).</summary>
    public void AfterFrame()
    {
        if (_inPlay.Reached)
        {
            return;
        }
        if (!_firstFrame.Reached)
        {
            Mark(ref _firstFrame);
        }
        // The menu may be open under the splash (the game scene is built during its hold): it counts once the splash is gone.
        if (!_startMenu.Reached && IsOpen(LevelStartMenu.Instance) && SceneManager.GetSceneByPath(SplashScreenScene.Path) is null)
        {
            Mark(ref _startMenu);
        }
        if (_startMenu.Reached && !_playable.Reached && LevelPlayState.TornadoModel is not null)
        {
            Mark(ref _playable);
        }
        if (_playable.Reached && IsOpen(LevelPlayMenu.Instance))
        {
            Mark(ref _inPlay);
        }
    }

    public string Report()
    {
        return "startup: first frame " + Describe(_firstFrame) + "; start menu " + Describe(_startMenu) + "; first playable frame " + Describe(_playable)
            + "; first frame in play " + (_inPlay.Reached ? Describe(_inPlay) : "not reached (nothing tapped to play; --autoplay taps)");
    }

    private void Mark(ref Milestone milestone)
    {
        milestone.Milliseconds = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        milestone.Frame = Time.FrameCount;
        milestone.Reached = true;
    }

    private static string Describe(Milestone milestone) => milestone.Reached
        ? string.Format(CultureInfo.InvariantCulture, "{0:0} ms after process start (frame {1})", milestone.Milliseconds, milestone.Frame)
        : "not reached";

    private static bool IsOpen(Behaviour? menu) => menu.IsPresent() && menu!.GameObject.ActiveInHierarchy;
}
