using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>Play: turns captured pieces into tornado experience and level-ups, burns fuel, pauses for a perk choice when
/// the level bar fills, and ends the level: won when every voxel object counted at creation is destroyed, lost when the
/// fuel runs out. Either way the gold prize is paid before the result is reported.</summary>
public class LevelPlayState : State
{
    public Canvas? inputCanvas;
    public LevelSuccessState? levelSuccessState;
    public LevelFailState? levelFailState;
    public PerkManager? perkManager;
    public float initialFuel = 60f;

    private static TornadoModel? _tornadoModel;

    private Player? _player;
    private int _lastCollectedParticleCount;
    private int _initialVoxelObjectCount;
    private int _destroyedVoxelObject;
    private bool _pausedForOffer;

    private EventListener<PerkOfferAcceptedEvent>? _onPerkOfferAccepted;
    private EventListener<VoxelObjectDestroyed>? _onVoxelObjectDestroyed;
    private EventListener<TornadoLevelBarFilled>? _onLevelBarFilled;

    static LevelPlayState()
    {
        StaticResets.Register("LevelPlayState.TornadoModel", static () => _tornadoModel = null);
    }

    /// <summary>The running level's tornado; null before the first level's play state exists.</summary>
    public static TornadoModel? TornadoModel => _tornadoModel;

    public int InitialVoxelObjectCount => _initialVoxelObjectCount;

    public int DestroyedVoxelObjectCount => _destroyedVoxelObject;

    /// <summary>The prize for the share of objects destroyed (rounded half to even), added to the player's gold.</summary>
    public int CollectAndReturnPrize()
    {
        int[] prizes = GameDesignSettings.Instance.LevelGoldPrizes;
        if (prizes is null || prizes.Length == 0)
        {
            throw new InvalidOperationException("LevelPlayState: GameDesignSettings.LevelGoldPrizes is empty; give it one prize per level (the last one repeats).");
        }
        int virtualIndex = LevelServiceLocator.Instance.ActiveLoader?.VirtualCurrentLevelIndex ?? 0;
        int i = Math.Clamp(virtualIndex, 0, prizes.Length - 1);
        // A level without voxel objects has nothing to share out; 0 / 0 would pay NaN.
        float share = _initialVoxelObjectCount > 0 ? (float)_destroyedVoxelObject / _initialVoxelObjectCount : 0f;
        float exact = share * prizes[i];
        int prize = (int)MathF.Round(exact, MidpointRounding.ToEven);
        Player.Gold += prize;
        return prize;
    }

    /// <summary>Moves on to the next state of the machine's list.</summary>
    protected virtual void CompleteLevel() => StateMachine!.TransitionToNextState();

    protected override void OnCreate()
    {
        _initialVoxelObjectCount = FindObjectsOfType<VoxelObject>().Count;
        _player = FindObjectOfType<Player>()
            ?? throw new InvalidOperationException("LevelPlayState '" + GameObject.Name + "': there is no Player in the loaded scenes; add the player to the level.");
        _tornadoModel = new TornadoModel(initialFuel);
        // The joystick belongs to play only: a press on the start screen must not steer before the level starts.
        if (inputCanvas.IsPresent())
        {
            inputCanvas!.GameObject.SetActive(false);
        }
        _onPerkOfferAccepted = OnPerkOfferAcceptedEvent;
        _onVoxelObjectDestroyed = OnVoxelObjectDestroyed;
        _onLevelBarFilled = OnTornadoLevelBarFilled;
    }

    protected override void OnEnter()
    {
        LevelPlayMenu.Open();
        DamageNumberManager.Instance.Prepare();
        if (inputCanvas.IsPresent())
        {
            inputCanvas!.GameObject.SetActive(true);
        }
        EventBus<PerkOfferAcceptedEvent>.AddListener(_onPerkOfferAccepted!);
        EventBus<VoxelObjectDestroyed>.AddListener(_onVoxelObjectDestroyed!);
        EventBus<TornadoLevelBarFilled>.AddListener(_onLevelBarFilled!);
    }

    protected override void OnExit()
    {
        LevelPlayMenu.Close();
        if (inputCanvas.IsPresent())
        {
            inputCanvas!.GameObject.SetActive(false);
        }
        EventBus<PerkOfferAcceptedEvent>.RemoveListener(_onPerkOfferAccepted!);
        EventBus<VoxelObjectDestroyed>.RemoveListener(_onVoxelObjectDestroyed!);
        EventBus<TornadoLevelBarFilled>.RemoveListener(_onLevelBarFilled!);
        // Leaving with an offer on screen (a level restarted from the pause or debug menu) must not leave the next level
        // frozen, nor its cards waiting on the shared play menu to be picked in the next level.
        if (_pausedForOffer)
        {
            _pausedForOffer = false;
            Time.TimeScale = 1f;
            PerkOfferUI? cards = LevelPlayMenu.Instance?.PerkOfferUI;
            if (cards.IsPresent())
            {
                cards!.GameObject.SetActive(false);
            }
        }
    }

    protected override void OnUpdate()
    {
        UpdateExperience();
        UpdateFuel();
    }

    private void UpdateExperience()
    {
        TornadoModel model = _tornadoModel!;
        int collected = _player.IsPresent() ? _player!.GetCollectedParticleCount() : _lastCollectedParticleCount;
        int diff = collected - _lastCollectedParticleCount;
        if (diff <= 0)
        {
            return;
        }
        model.Xp += diff;
        _lastCollectedParticleCount = collected;
        float progression = model.XpProgresssion;
        if (progression >= 1f)
        {
            model.LevelIndex += 1;
            model.Xp = 0f;
            EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(model.LevelIndex));
            progression = 0f;
        }
        EventBus<TornadoLevelProgressionChangedEvent>.Emit(this, new TornadoLevelProgressionChangedEvent(model.LevelIndex, progression));
    }

    private void UpdateFuel()
    {
        TornadoModel model = _tornadoModel!;
        if (model.Fuel <= 0f)
        {
            return;
        }
        model.Fuel -= Time.DeltaTime;
        EventBus<FuelIsChangedEvent>.Emit(this, new FuelIsChangedEvent(model.Fuel, model.RemainingFuelUnit));
        if (model.Fuel <= 0f)
        {
            int prize = CollectAndReturnPrize();
            ProgressionManager.Instance.HandleLevelComplete(false, prize);
            StateMachine!.TransitionTo(RequireState(levelFailState, nameof(levelFailState)));
        }
    }

    private void OnVoxelObjectDestroyed(object sender, VoxelObjectDestroyed e)
    {
        _destroyedVoxelObject += 1;
        if (_destroyedVoxelObject == _initialVoxelObjectCount)
        {
            int prize = CollectAndReturnPrize();
            ProgressionManager.Instance.HandleLevelComplete(true, prize);
            StateMachine!.TransitionTo(RequireState(levelSuccessState, nameof(levelSuccessState)));
        }
    }

    private void OnTornadoLevelBarFilled(object sender, TornadoLevelBarFilled e)
    {
        if (!perkManager.IsPresent())
        {
            throw new InvalidOperationException("LevelPlayState '" + GameObject.Name + "' has no perkManager; assign the level's PerkManager.");
        }
        if (!perkManager!.TryGetRandomPerkOffers(out PerkOffer[] offers))
        {
            return;
        }
        PerkOfferUI offerUI = OfferPanel();
        Time.TimeScale = 0f;
        _pausedForOffer = true;
        offerUI.GameObject.SetActive(true);
        offerUI.UpdateOffers(offers);
    }

    private void OnPerkOfferAcceptedEvent(object sender, PerkOfferAcceptedEvent e)
    {
        Time.TimeScale = 1f;
        _pausedForOffer = false;
        OfferPanel().GameObject.SetActive(false);
    }

    private PerkOfferUI OfferPanel()
    {
        LevelPlayMenu menu = LevelPlayMenu.Instance
            ?? throw new InvalidOperationException("LevelPlayState: there is no LevelPlayMenu in the loaded scenes; add the play menu to the game scene.");
        return menu.PerkOfferUI.IsPresent()
            ? menu.PerkOfferUI!
            : throw new InvalidOperationException("LevelPlayMenu '" + menu.GameObject.Name + "' has no PerkOfferUI; assign the perk offer panel.");
    }

    private State RequireState(State? state, string field) => state.IsPresent()
        ? state!
        : throw new InvalidOperationException("LevelPlayState '" + GameObject.Name + "' has no " + field + "; assign the level's result state.");
}
