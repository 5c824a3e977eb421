using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;

namespace Dunmarrow.Tornado;

/// <summary><c>--autoplay</c>: a bot that plays through the real input feed, as a player's fingers would. It taps to play
/// and through the tutorial's instructions,
/// steers the floating joystick towards the nearest standing object, takes the first perk card offered, and taps the
/// result screen's button (next level or retry). With <c>--levels N</c> it ends the run after N level results.</summary>
public sealed class AutoplayBot : Behaviour
{
    private const int Finger = 0;
    private const float StickReach = 70f;

    public int levelsToPlay;

    private bool _fingerDown;
    private Vector2 _stickAnchor;
    private int _cooldownFrames;
    private int _retargetFrames;
    private VoxelObject? _target;
    private Player? _player;
    private LevelComposer? _level;
    private bool _resultTapped;
    private bool _finished;

    /// <summary>Frames the last result stays on screen before the run ends, so it has eased in (and a screenshot of
    /// the last frame shows it).</summary>
    public int finalResultHoldFrames = 45;

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    protected override void OnUpdate()
    {
        if (_cooldownFrames > 0)
        {
            _cooldownFrames--;
            return;
        }
        if (_finished)
        {
            Application.Quit();
            return;
        }
        if (IsOpen(LevelSuccessMenu.Instance) || IsOpen(LevelFailMenu.Instance))
        {
            HandleResult();
            return;
        }
        _resultTapped = false;
        if (TapPerkCard() || TapToPlay() || TapThroughTutorial())
        {
            return;
        }
        Steer();
    }

    private void HandleResult()
    {
        ReleaseFinger();
        if (_resultTapped)
        {
            return;
        }
        bool won = IsOpen(LevelSuccessMenu.Instance);
        Button? button = won ? LevelSuccessMenu.Instance!.toNextLevelButton : LevelFailMenu.Instance!.continueLevelButton;
        if (!button.IsPresent() || !button!.GameObject.ActiveInHierarchy || !button.Interactable)
        {
            return; // the result is still animating in
        }
        if (won)
        {
            LevelsWon++;
        }
        else
        {
            LevelsLost++;
        }
        _resultTapped = true;
        if (levelsToPlay > 0 && LevelsWon + LevelsLost >= levelsToPlay)
        {
            Log.Info("Autoplay: " + (LevelsWon + LevelsLost) + " levels played (" + LevelsWon + " won, " + LevelsLost + " lost)");
            _finished = true;
            _cooldownFrames = finalResultHoldFrames;
            return;
        }
        Tap(button.GetComponent<RectTransform>()!);
        _player = null;
        _target = null;
        _cooldownFrames = 20;
    }

    private bool TapToPlay()
    {
        if (!IsOpen(LevelStartMenu.Instance))
        {
            return false;
        }
        ReleaseFinger();
        // Above the upgrade buttons, which take their own presses.
        Input.Feed.Tap(Finger, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
        _cooldownFrames = 10;
        return true;
    }

    /// <summary>A tutorial instruction waits for a press: tap once it shows.</summary>
    private bool TapThroughTutorial()
    {
        // Searching the scene each frame costs more than the game itself on a large level: look once per level for
        // the level's composer, and for steps only on a level that has tutorial texts.
        if (!_level.IsPresent())
        {
            _level = FindObjectOfType<LevelComposer>();
        }
        if (!_level.IsPresent() || _level!.tutorialSteps.Length == 0)
        {
            return false;
        }
        TutorialUntilInputStep? step = FindObjectOfType<TutorialUntilInputStep>();
        if (!step.IsPresent())
        {
            return false;
        }
        ReleaseFinger();
        Input.Feed.Tap(Finger, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
        _cooldownFrames = 10;
        return true;
    }

    private bool TapPerkCard()
    {
        PerkOfferUI? offers = LevelPlayMenu.Instance?.PerkOfferUI;
        if (!offers.IsPresent() || !offers!.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        ReleaseFinger();
        foreach (PerkOfferButton card in offers.PerkOfferButtons)
        {
            if (card.IsPresent() && card.GameObject.ActiveInHierarchy)
            {
                Tap(card.GetComponent<RectTransform>()!);
                _cooldownFrames = 10;
                return true;
            }
        }
        return false;
    }

    private void Steer()
    {
        if (!_player.IsPresent())
        {
            _player = FindObjectOfType<Player>();
            if (!_player.IsPresent())
            {
                ReleaseFinger();
                return;
            }
        }
        if (!_target.IsPresent() || --_retargetFrames <= 0)
        {
            _target = Nearest(_player!.Transform.Position);
            _retargetFrames = 30;
        }
        if (!_target.IsPresent())
        {
            ReleaseFinger();
            return;
        }
        Vector3 toTarget = _target!.Transform.Position - _player!.Transform.Position;
        var flat = new Vector2(toTarget.X, toTarget.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            return;
        }
        Vector2 stick = _stickAnchor + Vector2.Normalize(flat) * StickReach;
        if (!_fingerDown)
        {
            _stickAnchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
            Input.Feed.PointerDown(Finger, _stickAnchor);
            _fingerDown = true;
            return;
        }
        Input.Feed.PointerMove(Finger, stick);
    }

    private static VoxelObject? Nearest(Vector3 from)
    {
        VoxelObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (VoxelObject candidate in FindObjectsOfType<VoxelObject>())
        {
            float distance = Vector3.DistanceSquared(candidate.Transform.Position, from);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    private void Tap(RectTransform target)
    {
        Input.Feed.Tap(Finger, target.ScreenRect.Center);
    }

    private void ReleaseFinger()
    {
        if (_fingerDown)
        {
            Input.Feed.PointerUp(Finger, _stickAnchor);
            _fingerDown = false;
        }
    }

    private static bool IsOpen(Behaviour? menu) => menu.IsPresent() && menu!.GameObject.ActiveInHierarchy;
}
