using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.UI;

/// <summary>Esc pauses a level in play: time stands still (time scale 0) under an overlay with Resume, Restart level,
/// Quit and the sound settings; Esc again or Resume gives back the time scale from before the pause (0 when a perk
/// offer was waiting). The pause is offered only while a level is loaded and undecided - on its start screen, in its
/// tutorial or in play - never on the splash, during a load, on the result screens or in the skin inventory. It
/// lives on its own canvas above every other screen and animates on real time, since game time is stopped.</summary>
public sealed class PauseMenu : Behaviour
{
    public const string VolumeFormat = "VOLUME {0}%";
    public const string SoundOnText = "SOUND ON";
    public const string SoundOffText = "SOUND OFF";

    /// <summary>The part shown while paused; the menu's own object stays active to hear Esc.</summary>
    public GameObject? overlay;
    public CanvasGroup? group;
    public RectTransform? panel;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? quitButton;
    public Button? soundButton;
    public Button? volumeDownButton;
    public Button? volumeUpButton;
    public Label? soundLabel;
    public Label? volumeLabel;
    public float showSeconds = 0.18f;
    public float hideSeconds = 0.12f;

    private static PauseMenu? _instance;

    private bool _open;
    private float _timeScaleBeforePause = 1f;
    private int _closedFrame = -1;
    private TweenHandle _fade;
    private TweenHandle _pop;
    private bool _shownMuted;
    private int _shownVolumePercent = -1;

    private Action? _resume;
    private Action? _restart;
    private Action? _quit;
    private Action? _toggleSound;
    private Action? _volumeDown;
    private Action? _volumeUp;
    private Action? _hidden;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;

    static PauseMenu()
    {
        StaticResets.Register("PauseMenu", static () => _instance = null);
    }

    /// <summary>True while the pause menu is open: presses meant for it must not reach the game.</summary>
    public static bool IsPaused => _instance.IsPresent() && _instance!._open;

    /// <summary>True while the menu is open and in the frame it closed: the tap on Resume is the menu's, and the level
    /// under it must not take it as its own press when it reads the pointer directly.</summary>
    public static bool HoldsInput => _instance.IsPresent() && (_instance!._open || _instance._closedFrame == Time.FrameCount);

    public static PauseMenu? Instance => _instance.IsPresent() ? _instance : null;

    public bool IsOpen => _open;

    /// <summary>Whether a level is loaded and still undecided, so pausing it makes sense.</summary>
    public static bool CanPause()
    {
        if (!LevelServiceLocator.HasInstance)
        {
            return false;
        }
        ILevelLoader? loader = LevelServiceLocator.Instance.ActiveLoader;
        if (loader is null || loader.IsLoading)
        {
            return false;
        }
        Scene? inventory = SceneManager.GetSceneByPath(SkinInventorySceneBuilder.ScenePath);
        if (inventory is { IsLoaded: true })
        {
            return false;
        }
        foreach (StateMachine machine in FindObjectsOfType<StateMachine>())
        {
            if (machine.CurrentState is LevelStartState or TutorialState or LevelPlayState)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pauses when <see cref="CanPause"/> allows it; false otherwise (or when already open).</summary>
    public bool Open()
    {
        if (_open || !CanPause())
        {
            return false;
        }
        _open = true;
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        RefreshSoundLabels();
        Require(overlay, nameof(overlay)).SetActive(true);
        CanvasGroup canvasGroup = Require(group, nameof(group));
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Interactable = true;
        Animate(1f, showSeconds, null);
        RectTransform panelRect = Require(panel, nameof(panel));
        _pop.Kill();
        panelRect.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        _pop = panelRect.Transform.TweenScale(1f, showSeconds).SetEase(Ease.OutBack).SetUnscaledTime();
        return true;
    }

    /// <summary>Closes the menu and gives back the time scale from before the pause.</summary>
    public void Resume()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        _closedFrame = Time.FrameCount;
        Time.TimeScale = _timeScaleBeforePause;
        CanvasGroup canvasGroup = Require(group, nameof(group));
        // The game takes presses again at once, while the overlay fades.
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Interactable = false;
        Animate(0f, hideSeconds, _hidden);
    }

    /// <summary>Plays the current level again from its start screen, through the level loader.</summary>
    public void Restart()
    {
        if (!_open)
        {
            return;
        }
        ILevelLoader? loader = LevelServiceLocator.HasInstance ? LevelServiceLocator.Instance.ActiveLoader : null;
        if (loader is null || loader.IsLoading)
        {
            return;
        }
        // A perk offer paused under the menu goes with the level; the new level starts in normal time.
        _timeScaleBeforePause = 1f;
        Resume();
        loader.ReloadCurrentLevel();
    }

    public void Quit()
    {
        if (_open)
        {
            Application.Quit();
        }
    }

    protected override void OnCreate()
    {
        if (_instance.IsPresent() && !ReferenceEquals(_instance, this))
        {
            throw new InvalidOperationException("PauseMenu on '" + GameObject.Name + "': there is already a pause menu on '" + _instance!.GameObject.Name + "'; build one per game scene.");
        }
        _instance = this;
        _resume = Resume;
        _restart = Restart;
        _quit = Quit;
        _toggleSound = Audio.ToggleMute;
        _volumeDown = static () => Audio.ChangeVolume(-1);
        _volumeUp = static () => Audio.ChangeVolume(1);
        _hidden = OnHidden;
        _getAlpha = () => group!.Alpha;
        _setAlpha = value => group!.Alpha = value;
        Require(resumeButton, nameof(resumeButton)).OnClick.AddListener(_resume);
        Require(restartButton, nameof(restartButton)).OnClick.AddListener(_restart);
        Require(quitButton, nameof(quitButton)).OnClick.AddListener(_quit);
        Require(soundButton, nameof(soundButton)).OnClick.AddListener(_toggleSound);
        Require(volumeDownButton, nameof(volumeDownButton)).OnClick.AddListener(_volumeDown);
        Require(volumeUpButton, nameof(volumeUpButton)).OnClick.AddListener(_volumeUp);
        Require(group, nameof(group)).Alpha = 0f;
        Require(overlay, nameof(overlay)).SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (_open)
            {
                Resume();
            }
            else
            {
                Open();
            }
        }
        if (_open)
        {
            RefreshSoundLabels();
        }
    }

    protected override void OnDestroy()
    {
        _fade.Kill();
        _pop.Kill();
        if (_open)
        {
            _open = false;
            Time.TimeScale = _timeScaleBeforePause;
        }
        resumeButton?.OnClick.RemoveListener(_resume!);
        restartButton?.OnClick.RemoveListener(_restart!);
        quitButton?.OnClick.RemoveListener(_quit!);
        soundButton?.OnClick.RemoveListener(_toggleSound!);
        volumeDownButton?.OnClick.RemoveListener(_volumeDown!);
        volumeUpButton?.OnClick.RemoveListener(_volumeUp!);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Animate(float alpha, float seconds, Action? completed)
    {
        _fade.Kill();
        _fade = Tween.To(_getAlpha!, _setAlpha!, alpha, seconds).SetEase(Ease.OutQuad).SetUnscaledTime().OnComplete(completed);
    }

    private void OnHidden()
    {
        if (!_open)
        {
            overlay!.SetActive(false);
        }
    }

    // The keys change the sound while the menu shows too; labels are rewritten only when a value changed.
    private void RefreshSoundLabels()
    {
        bool muted = Audio.Muted;
        int percent = (int)MathF.Round(Audio.Volume * 100f);
        if (muted == _shownMuted && percent == _shownVolumePercent)
        {
            return;
        }
        _shownMuted = muted;
        _shownVolumePercent = percent;
        Require(soundLabel, nameof(soundLabel)).Text = muted ? SoundOffText : SoundOnText;
        Require(volumeLabel, nameof(volumeLabel)).Text = string.Format(CultureInfo.InvariantCulture, VolumeFormat, percent);
    }

    private T Require<T>(T? value, string field) where T : EngineObject => value.IsPresent()
        ? value!
        : throw new InvalidOperationException("PauseMenu on '" + GameObject.Name + "' has no " + field + "; build it with PauseMenuBuilder or assign it.");
}
