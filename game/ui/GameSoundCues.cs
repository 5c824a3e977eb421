using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Game.UI;

/// <summary>Plays the game's sounds at the game's events (captures, tornado level-ups, perk choices, level results,
/// taps) and takes the sound keys: M mutes and unmutes, minus and plus (or equals) turn the volume down and up; a
/// short notice shows the new setting, since outside the pause menu nothing else would.</summary>
public sealed class GameSoundCues : Behaviour
{
    /// <summary>Optional: the notice shown when a key changes the sound.</summary>
    public Label? noticeLabel;
    public CanvasGroup? noticeGroup;
    public float noticeSeconds = 1.2f;

    // Consecutive pops are pitched a little apart so a stream of captures sparkles instead of buzzing.
    private static readonly float[] PopPitches = { 1f, 1.12f, 0.94f, 1.06f, 1.2f, 0.9f };

    private int _nextPop;
    private TweenHandle _noticeFade;
    private Func<float>? _getNoticeAlpha;
    private Action<float>? _setNoticeAlpha;
    private EventListener<TornadoLevelProgressionChangedEvent>? _onProgression;
    private EventListener<TornadoLevelUpgradedEvent>? _onLevelUp;
    private EventListener<PerkOfferAcceptedEvent>? _onPerkAccepted;
    private EventListener<LevelCompletedEvent>? _onLevelCompleted;
    private EventListener<TappedToPlayEvent>? _onTappedToPlay;

    protected override void OnCreate()
    {
        foreach (SoundEffect effect in GameSounds.All)
        {
            Audio.Register(effect);
        }
        Audio.ButtonTapSound = GameSounds.ButtonTap;
        _onProgression = OnProgression;
        _onLevelUp = OnLevelUp;
        _onPerkAccepted = OnPerkAccepted;
        _onLevelCompleted = OnLevelCompleted;
        _onTappedToPlay = OnTappedToPlay;
        _getNoticeAlpha = () => noticeGroup!.Alpha;
        _setNoticeAlpha = value => noticeGroup!.Alpha = value;
        if (noticeGroup.IsPresent())
        {
            noticeGroup!.Alpha = 0f;
        }
    }

    /// <summary>The cues with their notice, on a screen canvas of their own under the pause menu.</summary>
    public static GameSoundCues Build(Transform? parent = null)
    {
        var root = new GameObject("Sound Cues");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        UiElements.AddScreenCanvas(root, PauseMenuBuilder.SortingOrder - 1);
        GameObject notice = UiElements.Element(root.Transform, "Sound Notice");
        UiElements.Place(notice.GetComponent<RectTransform>()!, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0f, 140f), new System.Numerics.Vector2(260f, 56f));
        Image pill = notice.AddComponent<Image>();
        pill.Color = new System.Numerics.Vector4(0f, 0f, 0f, 0.55f);
        pill.RaycastTarget = false;
        CanvasGroup group = notice.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Label label = UiElements.AddLabel(notice.Transform, "Text", string.Empty, 26f, System.Numerics.Vector4.One);
        label.RectTransform.Stretch();
        GameSoundCues cues = root.AddComponent<GameSoundCues>();
        cues.noticeLabel = label;
        cues.noticeGroup = group;
        root.SetActive(true);
        return cues;
    }

    protected override void OnEnable()
    {
        EventBus<TornadoLevelProgressionChangedEvent>.AddListener(_onProgression!);
        EventBus<TornadoLevelUpgradedEvent>.AddListener(_onLevelUp!);
        EventBus<PerkOfferAcceptedEvent>.AddListener(_onPerkAccepted!);
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted!);
        EventBus<TappedToPlayEvent>.AddListener(_onTappedToPlay!);
    }

    protected override void OnDisable()
    {
        EventBus<TornadoLevelProgressionChangedEvent>.RemoveListener(_onProgression!);
        EventBus<TornadoLevelUpgradedEvent>.RemoveListener(_onLevelUp!);
        EventBus<PerkOfferAcceptedEvent>.RemoveListener(_onPerkAccepted!);
        EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted!);
        EventBus<TappedToPlayEvent>.RemoveListener(_onTappedToPlay!);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.M))
        {
            Audio.ToggleMute();
            ShowNotice();
        }
        if (Input.GetKeyDown(Key.Minus))
        {
            Audio.ChangeVolume(-1);
            ShowNotice();
        }
        if (Input.GetKeyDown(Key.Equals))
        {
            Audio.ChangeVolume(1);
            ShowNotice();
        }
    }

    protected override void OnDestroy() => _noticeFade.Kill();

    private void ShowNotice()
    {
        // The pause menu shows the settings itself.
        if (!noticeLabel.IsPresent() || !noticeGroup.IsPresent() || PauseMenu.IsPaused)
        {
            return;
        }
        noticeLabel!.Text = Audio.Muted
            ? PauseMenu.SoundOffText
            : string.Format(CultureInfo.InvariantCulture, PauseMenu.VolumeFormat, (int)MathF.Round(Audio.Volume * 100f));
        _noticeFade.Kill();
        noticeGroup!.Alpha = 1f;
        // Real time: the keys work while the game is paused too.
        _noticeFade = Tween.To(_getNoticeAlpha!, _setNoticeAlpha!, 0f, 0.3f).SetDelay(noticeSeconds).SetUnscaledTime();
    }

    // The play state reports progress only in frames that captured pieces.
    private void OnProgression(object sender, TornadoLevelProgressionChangedEvent e)
    {
        if (Audio.Play(GameSounds.CapturePop, 1f, PopPitches[_nextPop]))
        {
            _nextPop = (_nextPop + 1) % PopPitches.Length;
        }
    }

    private void OnLevelUp(object sender, TornadoLevelUpgradedEvent e) => Audio.Play(GameSounds.LevelUp);

    private void OnPerkAccepted(object sender, PerkOfferAcceptedEvent e) => Audio.Play(GameSounds.PerkPicked);

    private void OnLevelCompleted(object sender, LevelCompletedEvent e) => Audio.Play(e.IsSuccess ? GameSounds.Win : GameSounds.Fail);

    private void OnTappedToPlay(object sender, TappedToPlayEvent e) => Audio.Play(GameSounds.ButtonTap);
}
