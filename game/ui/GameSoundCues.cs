using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Game.UI;

/// <summary>Plays the game's sounds at the game's events (captures, tornado level-ups, perk choices, level results,
/// taps) and takes the sound keys: M mutes and unmutes, minus and plus (or equals) turn the volume down and up.</summary>
public sealed class GameSoundCues : Behaviour
{
    // Consecutive pops are pitched a little apart so a stream of captures sparkles instead of buzzing.
    private static readonly float[] PopPitches = { 1f, 1.12f, 0.94f, 1.06f, 1.2f, 0.9f };

    private int _nextPop;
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
        }
        if (Input.GetKeyDown(Key.Minus))
        {
            Audio.ChangeVolume(-1);
        }
        if (Input.GetKeyDown(Key.Equals))
        {
            Audio.ChangeVolume(1);
        }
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
