using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Tornado;

/// <summary><c>--autoplay</c>: a bot that plays through the real input feed, as a player's fingers would. On the start
/// screen it buys the cheapest upgrade it can afford, one tap at a time, then taps to play and through the tutorial's
/// instructions. In play it holds the floating joystick towards the most worthwhile object: pieces to win per second of
/// travel and destruction, among the objects it can finish with the fuel left and whose pieces stand within the
/// tornado's reach (a tornado too small for a tall object only scrapes it). It takes a new active perk before an upgrade,
/// an upgrade before a passive boost, and taps the result screen's button (next level or retry).
/// <para>Every result prints one line to standard output, read by tools and tests, so keep its form:
/// <c>level 4: won in 23.5 s (59% fuel), 412 pieces, +120 gold (total 560)</c>, where the level number is the
/// one-based count of levels played (the tutorial is level 1), the time and fuel share are of play, the pieces
/// those captured in the level and the gold the prize paid. The run begins with
/// <c>autoplay: starting at level 4 with 560 gold</c> and, with <c>--levels N</c>, ends after N results with
/// <c>autoplay: 3 levels played, 2 won, 1 lost, 5000 gold</c>.</para></summary>
public sealed class AutoplayBot : Behaviour
{
    private const int Finger = 0;
    private const float StickReach = 70f;
    // A new target is chosen every this many frames, from a walk over the town spread across them.
    private const int RetargetFrames = 10;

    public int levelsToPlay;

    /// <summary>Where the result lines go; standard output unless a test sets it.</summary>
    public TextWriter output = Console.Out;

    private bool _fingerDown;
    private Vector2 _stickAnchor;
    private int _cooldownFrames;
    private readonly AutoplayBotTargetScan _scan = new();
    private bool _scanning;
    private VoxelObject? _target;
    private Vector3 _aim;
    private Player? _player;
    private bool _resultTapped;
    private bool _finished;

    /// <summary>Frames the last result stays on screen before the run ends, so it has eased in (and a screenshot of
    /// the last frame shows it).</summary>
    public int finalResultHoldFrames = 45;

    private bool _startAnnounced;
    private EventListener<LevelCompletedEvent>? _onLevelCompleted;
    private readonly List<VoxelObject> _objects = new();
    private PerkOfferUI? _offers;
    private StateMachine? _machine;

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    protected override void OnCreate() => _onLevelCompleted = OnLevelCompleted;

    protected override void OnEnable() => EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted!);

    protected override void OnDisable() => EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted!);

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
        if (!FindLevel())
        {
            ReleaseFinger();
            return;
        }
        if (TapPerkCard() || TapToPlay() || TapThroughTutorial())
        {
            return;
        }
        Steer();
    }

    /// <summary>The level's result, written when the play state declares it (the prize is paid by then).</summary>
    private void OnLevelCompleted(object sender, LevelCompletedEvent result)
    {
        LevelPlayState? play = FindObjectOfType<LevelPlayState>();
        TornadoModel? model = LevelPlayState.TornadoModel;
        float initialFuel = play.IsPresent() ? play!.initialFuel : 0f;
        float used = model is null ? 0f : Math.Clamp(initialFuel - model.Fuel, 0f, initialFuel);
        Player? player = FindObjectOfType<Player>();
        int pieces = player.IsPresent() ? player!.GetCollectedParticleCount() : 0;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0}: {1} in {2:0.0} s ({3:0}% fuel), {4} pieces, +{5} gold (total {6})",
            result.VirtualLevelIndex + 1, result.IsSuccess ? "won" : "lost", used, initialFuel > 0f ? used / initialFuel * 100f : 0f,
            pieces, result.Score, Player.Gold));
        output.Flush();
        if (result.IsSuccess)
        {
            LevelsWon++;
        }
        else
        {
            LevelsLost++;
        }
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
        _resultTapped = true;
        if (levelsToPlay > 0 && LevelsWon + LevelsLost >= levelsToPlay)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "autoplay: {0} levels played, {1} won, {2} lost, {3} gold",
                LevelsWon + LevelsLost, LevelsWon, LevelsLost, Player.Gold));
            output.Flush();
            // The last result stays on screen a moment (it has eased in, and a screenshot of the last frame shows it).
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
        if (!_startAnnounced)
        {
            _startAnnounced = true;
            int virtualIndex = LevelServiceLocator.Instance.ActiveLoader?.VirtualCurrentLevelIndex ?? 0;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "autoplay: starting at level {0} with {1} gold", virtualIndex + 1, Player.Gold));
            output.Flush();
        }
        if (TapCheapestUpgrade())
        {
            _cooldownFrames = 2;
            return true;
        }
        // Above the upgrade buttons, which take their own presses.
        Input.Feed.Tap(Finger, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
        _cooldownFrames = 10;
        return true;
    }

    private static bool TapCheapestUpgrade()
    {
        UpgradeButton? cheapest = null;
        int cheapestCost = int.MaxValue;
        foreach (UpgradeButton candidate in FindObjectsOfType<UpgradeButton>())
        {
            if (!candidate.GameObject.ActiveInHierarchy || !candidate.CanBuy || !candidate.upgradeButton.IsPresent() || !candidate.upgradeButton!.Interactable)
            {
                continue;
            }
            int cost = candidate.GetCost(candidate.UpgradeIndex + 1);
            if (cost < cheapestCost)
            {
                cheapest = candidate;
                cheapestCost = cost;
            }
        }
        if (cheapest is null)
        {
            return false;
        }
        Input.Feed.Tap(Finger, cheapest.upgradeButton!.GetComponent<RectTransform>()!.ScreenRect.Center);
        return true;
    }

    /// <summary>A tutorial instruction waits for a press: tap once it shows.</summary>
    private bool TapThroughTutorial()
    {
        if (!_machine.IsPresent() || _machine!.CurrentState is not TutorialState)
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
        if (!_offers.IsPresent())
        {
            // Part of the game scene's menus: found once, shown only while cards are offered.
            _offers = FindObjectOfType<PerkOfferUI>(true);
        }
        PerkOfferUI? offers = _offers;
        if (!offers.IsPresent() || !offers!.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        ReleaseFinger();
        PerkOfferButton? best = null;
        int bestRank = int.MinValue;
        // Indexed: a foreach over the read-only list boxes its enumerator.
        IReadOnlyList<PerkOfferButton> cards = offers.PerkOfferButtons;
        for (int i = 0; i < cards.Count; i++)
        {
            PerkOfferButton card = cards[i];
            if (!card.IsPresent() || !card.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            int rank = PerkRank(card.PerkOffer);
            if (rank > bestRank)
            {
                best = card;
                bestRank = rank;
            }
        }
        if (best is null)
        {
            return false;
        }
        Tap(best.GetComponent<RectTransform>()!);
        _cooldownFrames = 10;
        return true;
    }

    /// <summary>A new active perk first (it damages on its own), then the least upgraded active perk, then passives.</summary>
    public static int PerkRank(PerkOffer offer)
    {
        bool active = offer.Perk is ActivePerk;
        int kind = active ? (offer.StageNumber <= 0 ? 3 : 2) : 1;
        return kind * 100 - Math.Max(0, offer.StageNumber);
    }

    /// <summary>The level's player and voxel objects, looked up once per level.</summary>
    private bool FindLevel()
    {
        if (_player.IsPresent())
        {
            return true;
        }
        _player = FindObjectOfType<Player>();
        if (!_player.IsPresent())
        {
            return false;
        }
        _machine = _player!.Transform.Parent.IsPresent() ? _player.Transform.Parent!.GetComponentInChildren<StateMachine>(true) : null;
        _objects.Clear();
        foreach (VoxelObject found in FindObjectsOfType<VoxelObject>())
        {
            _objects.Add(found);
        }
        _target = null;
        _scanning = false;
        return true;
    }

    private void Steer()
    {
        if (!_target.IsPresent() || _target!.Health <= 0f)
        {
            // Nothing to steer at: choose now from the whole town, then go on spreading the walks.
            _scan.Begin(_player!, _objects, 1);
            _scan.Step(_objects);
            _target = _scan.Result(out _aim);
            _scanning = false;
        }
        else
        {
            if (!_scanning)
            {
                _scan.Begin(_player!, _objects, RetargetFrames);
                _scanning = true;
            }
            if (_scan.Step(_objects))
            {
                _target = _scan.Result(out _aim);
                _scanning = false;
            }
        }
        if (!_target.IsPresent())
        {
            ReleaseFinger();
            return;
        }
        Vector3 toTarget = _aim - _player!.Transform.Position;
        var flat = new Vector2(toTarget.X, toTarget.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            // On the spot: let go so the tornado rests on the pieces instead of circling them.
            ReleaseFinger();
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
