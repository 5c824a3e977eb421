using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.PrefsUtils;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.World;

/// <summary>The player: the persisted values carried from level to level (gold, skins, gift bar, upgrade levels), the
/// tornados of this level (the main one first, then a perk's mini tornados), their size and skin, and the reactions to
/// tornado level-ups and accepted perks. Its damage, speed and radius multipliers apply to its perks and its tornados.</summary>
public sealed class Player : PerkOwner, IDebugSkinSwitcher
{
    public static readonly PrefsEntryInt GoldPrefs = new(PlayerPrefsKeys.Gold, 0);
    public static readonly PrefsEntryInt LastUnlockedSkinIndexPrefs = new(PlayerPrefsKeys.LastUnlockedSkin, 0);
    public static readonly PrefsEntryInt LastClaimedGiftPrefs = new(PlayerPrefsKeys.LastClaimedGift, -1);
    public static readonly PrefsEntryInt SelectedSkinIndexPrefs = new(PlayerPrefsKeys.SelectedSkin, 0);
    public static readonly PrefsEntryFloat GiftProgressionPrefs = new(PlayerPrefsKeys.GiftProgression, 0f);
    public static readonly PrefsEntryInt SizeUpgradeIndexPrefs = new(PlayerPrefsKeys.SizeUpgrade, 0);
    public static readonly PrefsEntryInt SpeedUpgradeIndexPrefs = new(PlayerPrefsKeys.SpeedUpgrade, 0);
    public static readonly PrefsEntryInt DamageMultiplierUpgradeIndexPrefs = new(PlayerPrefsKeys.DamageMultiplierUpgrade, 0);

    public Tornado? mainTornado;
    public TornadoController? tornadoController;
    public BaseTweenSettings scaleTweenSettings = new() { Duration = 0.5f, Ease = Ease.OutBack };
    public float particleDissolveDuration = 0.5f;
    public ParticleEffect? levelUpParticle;
    public float levelUpSizeIncreaseAmount = 0.25f;

    private readonly List<Tornado> _tornados = new();
    private float _size = 1f;
    private readonly TotalCollectedParticleCounterKeeper _totalCollectedParticleCounterKeeper = new();
    private float _baseRadiusMultiplier = 1f;

    private EventListener<SkinChangedEvent>? _onSkinChanged;
    private EventListener<LevelStartEvent>? _onLevelStart;
    private EventListener<SizeUpgradeEvent>? _onSizeUpgrade;
    private EventListener<TornadoLevelUpgradedEvent>? _onTornadoLevelUpgraded;
    private EventListener<PerkOfferAcceptedEvent>? _onPerkOfferAcceptedByPlayer;
    private EventListener<TornadoLevelBarFilled>? _onLevelBarFilled;

    /// <summary>Gold owned; a write is stored at once and notifies <see cref="GoldPrefs"/>' listeners.</summary>
    public static int Gold
    {
        get => GoldPrefs.Value;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Player.Gold cannot be negative; check the price against Gold before paying.");
            }
            GoldPrefs.Value = value;
        }
    }

    /// <summary>True while a skin remains to be unlocked.</summary>
    public static bool HasGift => LastUnlockedSkinIndexPrefs.Value < SkinDatabase.Instance.otherSkins.Length;

    public float Size => _size;

    /// <summary>Every tornado of the player, the main one first.</summary>
    public IReadOnlyList<Tornado> Tornados => _tornados;

    public float BaseRadiusMultiplier => _baseRadiusMultiplier;

    /// <summary>The size the bought size upgrade gives.</summary>
    public static float StartingSize() => GameDesignSettings.Instance.SizeUpgrades[UpgradeIndex(SizeUpgradeIndexPrefs, GameDesignSettings.Instance.SizeUpgrades.Length)].UpgradedValue;

    /// <summary>The movement speed the bought speed upgrade gives.</summary>
    public static float UpgradedSpeed() => GameDesignSettings.Instance.SpeedUpgrades[UpgradeIndex(SpeedUpgradeIndexPrefs, GameDesignSettings.Instance.SpeedUpgrades.Length)].UpgradedValue;

    /// <summary>The damage multiplier the bought damage upgrade gives.</summary>
    public static float UpgradedDamageMultiplier()
        => GameDesignSettings.Instance.DamageMultiplierUpgrades[UpgradeIndex(DamageMultiplierUpgradeIndexPrefs, GameDesignSettings.Instance.DamageMultiplierUpgrades.Length)].UpgradedValue;

    /// <summary>Brings every persisted player value that a damaged or outdated save left out of range to the nearest valid
    /// value, writes it back and warns once per value; values in range are left exactly as stored.</summary>
    public static void RepairSavedValues()
    {
        int skinCount = SkinDatabase.Instance.SkinCount;
        GameDesignSettings design = GameDesignSettings.Instance;
        ClampStored(GoldPrefs, 0, int.MaxValue);
        ClampStored(LastUnlockedSkinIndexPrefs, 0, skinCount - 1);
        ClampStored(SelectedSkinIndexPrefs, 0, skinCount - 1);
        ClampStored(LastClaimedGiftPrefs, -1, int.MaxValue);
        ClampStored(SizeUpgradeIndexPrefs, 0, design.SizeUpgrades.Length - 1);
        ClampStored(SpeedUpgradeIndexPrefs, 0, design.SpeedUpgrades.Length - 1);
        ClampStored(DamageMultiplierUpgradeIndexPrefs, 0, design.DamageMultiplierUpgrades.Length - 1);
        if (GiftProgressionPrefs.HasValue)
        {
            float stored = GiftProgressionPrefs.Value;
            float clamped = float.IsNaN(stored) ? 0f : Math.Clamp(stored, 0f, 1f);
            if (clamped != stored)
            {
                Log.Warning("Player: saved " + GiftProgressionPrefs.Key + " was " + stored + ", outside 0 to 1; using " + clamped + ".");
                GiftProgressionPrefs.Value = clamped;
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _finishedResumes.Push(new ResumeCollectingRoutine(this));
        if (!mainTornado.IsPresent())
        {
            throw new InvalidOperationException("Player '" + GameObject.Name + "' has no mainTornado; assign the tornado under the player.");
        }
        if (!tornadoController.IsPresent())
        {
            throw new InvalidOperationException("Player '" + GameObject.Name + "' has no tornadoController; assign the TornadoController that moves the player.");
        }
        RepairSavedValues();
        _onSkinChanged = OnSkinChanged;
        _onLevelStart = OnLevelStart;
        _onSizeUpgrade = OnSizeUpgrade;
        _onTornadoLevelUpgraded = OnTornadoLevelUpgraded;
        _onPerkOfferAcceptedByPlayer = OnPerkOfferAcceptedByPlayer;
        _onLevelBarFilled = OnLevelBarFilled;

        _size = StartingSize();
        _baseRadiusMultiplier = _radiusMultiplier;
        Transform.LocalScale = Vector3.One * _size;
        SetRadiusMultiplier(_baseRadiusMultiplier);
        AddTornado(mainTornado!);
        EventBus<SkinChangedEvent>.AddListener(_onSkinChanged);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventBus<LevelStartEvent>.AddListener(_onLevelStart!);
        EventBus<SizeUpgradeEvent>.AddListener(_onSizeUpgrade!);
        EventBus<TornadoLevelUpgradedEvent>.AddListener(_onTornadoLevelUpgraded!);
        EventBus<PerkOfferAcceptedEvent>.AddListener(_onPerkOfferAcceptedByPlayer!);
        EventBus<TornadoLevelBarFilled>.AddListener(_onLevelBarFilled!);
    }

    protected override void OnStart() => ChangeSkin(CurrentSkinTemplate());

    protected override void OnDisable()
    {
        base.OnDisable();
        EventBus<LevelStartEvent>.RemoveListener(_onLevelStart!);
        EventBus<SizeUpgradeEvent>.RemoveListener(_onSizeUpgrade!);
        EventBus<TornadoLevelUpgradedEvent>.RemoveListener(_onTornadoLevelUpgraded!);
        EventBus<PerkOfferAcceptedEvent>.RemoveListener(_onPerkOfferAcceptedByPlayer!);
        EventBus<TornadoLevelBarFilled>.RemoveListener(_onLevelBarFilled!);
    }

    protected override void OnDestroy()
    {
        if (_onSkinChanged is not null)
        {
            EventBus<SkinChangedEvent>.RemoveListener(_onSkinChanged);
        }
        base.OnDestroy();
    }

    /// <summary>Dresses <paramref name="tornado"/> in the current skin, scales its damage by the damage multiplier, hands
    /// it the shared capture counter and adds it to the player's tornados.</summary>
    public void AddTornado(Tornado tornado)
    {
        if (!tornado.IsPresent())
        {
            throw new ArgumentException("Player '" + GameObject.Name + "': the tornado to add is missing or destroyed.", nameof(tornado));
        }
        TornadoPhysic physic = tornado.TornadoPhysic;
        tornado.TornadoVisualParent.ChangeSkin(CurrentSkinTemplate(), physic.RotationSpeed);
        physic.Dps *= _damageMultiplier;
        physic.InjectTotalCollectedParticleCounterKeeper(_totalCollectedParticleCounterKeeper);
        _tornados.Add(tornado);
    }

    /// <summary>Takes a tornado off the list; the pieces it captured stay counted.</summary>
    public void RemoveTornado(Tornado tornado) => _tornados.Remove(tornado);

    public int GetCollectedParticleCount() => _totalCollectedParticleCounterKeeper.Counter;

    /// <summary>Puts a copy of <paramref name="template"/> on every tornado, spinning with its pieces.</summary>
    public void ChangeSkin(TornadoSkin template)
    {
        for (int i = 0; i < _tornados.Count; i++)
        {
            Tornado tornado = _tornados[i];
            tornado.TornadoVisualParent.ChangeSkin(template, tornado.TornadoPhysic.RotationSpeed);
        }
    }

    int IDebugSkinSwitcher.SkinCount => SkinDatabase.Instance.SkinCount;

    int IDebugSkinSwitcher.SelectedSkinIndex => SelectedSkinIndexPrefs.Value;

    string IDebugSkinSwitcher.SelectedSkinName => SkinDatabase.Instance.GetCurrentSkin().Template?.Name ?? string.Empty;

    /// <summary>The debug menu's preview: shows a skin without changing the saved selection.</summary>
    void IDebugSkinSwitcher.ApplySkin(int skinIndex)
    {
        TornadoSkin? template = SkinDatabase.Instance[skinIndex].Template;
        if (template.IsPresent())
        {
            ChangeSkin(template!);
        }
    }

    public override void SetDamageMultiplier(float value)
    {
        if (value == 0f || !float.IsFinite(value))
        {
            base.SetDamageMultiplier(value);
        }
        float ratio = value / _damageMultiplier;
        for (int i = 0; i < _tornados.Count; i++)
        {
            TornadoPhysic physic = _tornados[i].TornadoPhysic;
            physic.Dps = ratio * physic.Dps;
        }
        base.SetDamageMultiplier(value);
    }

    public override void SetSpeedMultiplier(float value)
    {
        base.SetSpeedMultiplier(value);
        tornadoController!.Speed = UpgradedSpeed() * value;
    }

    /// <summary>The radius multiplier perks see is always size × <paramref name="value"/>.</summary>
    public override void SetRadiusMultiplier(float value)
    {
        _baseRadiusMultiplier = value;
        base.SetRadiusMultiplier(_size * value);
    }

    private static TornadoSkin CurrentSkinTemplate()
    {
        TornadoSkin? template = SkinDatabase.Instance.GetCurrentSkin().Template;
        if (!template.IsPresent())
        {
            throw new InvalidOperationException("Player: the selected skin " + SelectedSkinIndexPrefs.Value + " has no Template in the SkinDatabase; give every skin a TornadoSkin template.");
        }
        return template!;
    }

    private void OnSkinChanged(object sender, SkinChangedEvent e)
    {
        if (e.Skin.Template.IsPresent())
        {
            ChangeSkin(e.Skin.Template!);
        }
    }

    private void OnLevelStart(object sender, LevelStartEvent e)
    {
        SetDamageMultiplier(UpgradedDamageMultiplier());
        tornadoController!.Speed = UpgradedSpeed();
    }

    private void OnSizeUpgrade(object sender, SizeUpgradeEvent e)
    {
        _size = e.NewSize;
        Transform.KillTweens(complete: false);
        scaleTweenSettings.ApplySettings(Transform.TweenScale(Vector3.One * _size, scaleTweenSettings.Duration));
        SetRadiusMultiplier(_baseRadiusMultiplier);
    }

    private void OnTornadoLevelUpgraded(object sender, TornadoLevelUpgradedEvent e)
    {
        EventBus<SizeUpgradeEvent>.Emit(this, new SizeUpgradeEvent(_size + levelUpSizeIncreaseAmount));
        for (int i = 0; i < _tornados.Count; i++)
        {
            TornadoPhysic physic = _tornados[i].TornadoPhysic;
            physic.Collect = false;
            physic.StartPooledRoutine(physic.Dissolve(particleDissolveDuration));
        }
        if (levelUpParticle.IsPresent())
        {
            levelUpParticle!.Play();
        }
    }

    private void OnPerkOfferAcceptedByPlayer(object sender, PerkOfferAcceptedEvent e) => SetCollect(true);

    // When the bar fills the play state pauses the game (time scale 0) if it shows perk offers. If it shows none, nothing
    // would ever switch collection back on, leaving the tornado harmless for the rest of the level: resume it instead.
    private void OnLevelBarFilled(object sender, TornadoLevelBarFilled e)
    {
        ResumeCollectingRoutine routine = _finishedResumes.Count > 0 ? _finishedResumes.Pop() : new ResumeCollectingRoutine(this);
        routine.Arm();
        StartPooledRoutine(routine);
    }

    // Checks that ran to their end, started again at the next fill of the bar (one made with the player).
    private readonly Stack<ResumeCollectingRoutine> _finishedResumes = new(2);

    /// <summary>Waits one frame, then switches collection back on unless the game was paused for an offer meanwhile.</summary>
    private sealed class ResumeCollectingRoutine : IEnumerator
    {
        private readonly Player _player;
        private bool _waited;
        private bool _ended;

        public ResumeCollectingRoutine(Player player) => _player = player;

        public object? Current => null;

        public void Arm()
        {
            _waited = false;
            _ended = false;
        }

        public bool MoveNext()
        {
            if (_ended)
            {
                return false;
            }
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            _ended = true;
            if (Time.TimeScale > 0f)
            {
                _player.SetCollect(true);
            }
            _player._finishedResumes.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A check runs once per start; the player starts another.");
    }

    private void SetCollect(bool collect)
    {
        for (int i = 0; i < _tornados.Count; i++)
        {
            _tornados[i].TornadoPhysic.Collect = collect;
        }
    }

    private static int UpgradeIndex(PrefsEntryInt entry, int tableLength)
    {
        if (tableLength == 0)
        {
            throw new InvalidOperationException("GameDesignSettings: the upgrade table read through " + entry.Key + " is empty; give it at least one entry.");
        }
        return Math.Clamp(entry.Value, 0, tableLength - 1);
    }

    private static void ClampStored(PrefsEntryInt entry, int min, int max)
    {
        if (!entry.HasValue)
        {
            return;
        }
        int stored = entry.Value;
        int clamped = Math.Clamp(stored, min, Math.Max(min, max));
        if (clamped != stored)
        {
            Log.Warning("Player: saved " + entry.Key + " was " + stored + ", outside " + min + " to " + max + "; using " + clamped + ".");
            entry.Value = clamped;
        }
    }
}
