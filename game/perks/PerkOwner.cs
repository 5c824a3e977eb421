using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.Perks;

/// <summary>Receives accepted perks, keeps the one live copy of each active perk and holds the global perk modifiers.
/// Invariant: every live perk's scaled value is its template's value times the current multiplier (its projection
/// count the template's count plus the current increment), kept by rescaling with the ratio of new to old value,
/// which is why a multiplier can never be 0.</summary>
public class PerkOwner : Behaviour
{
    private readonly Dictionary<int, ActivePerk> _activePerkDic = new();

    protected float _damageMultiplier = 1f;
    protected float _cooldownMultiplier = 1f;
    protected float _radiusMultiplier = 1f;
    protected float _speedMultiplier = 1f;
    protected int _projectileIncrement;

    private EventListener<PerkOfferAcceptedEvent>? _onPerkOfferAccepted;

    /// <summary>The live copy of each active perk taken, by perk id.</summary>
    public IReadOnlyDictionary<int, ActivePerk> ActivePerks => _activePerkDic;

    public float GetDamageMultiplier() => _damageMultiplier;

    public float CooldownMultiplier => _cooldownMultiplier;

    public float RadiusMultiplier => _radiusMultiplier;

    public float SpeedMultiplier => _speedMultiplier;

    public int ProjectileIncrement => _projectileIncrement;

    public virtual void SetDamageMultiplier(float value)
    {
        float ratio = Ratio(value, _damageMultiplier, nameof(SetDamageMultiplier));
        foreach (KeyValuePair<int, ActivePerk> entry in _activePerkDic)
        {
            if (entry.Value is IDamageOwner owner)
            {
                owner.Damage = ratio * owner.Damage;
            }
        }
        _damageMultiplier = value;
    }

    public virtual void SetCooldownMultiplier(float value)
    {
        float ratio = Ratio(value, _cooldownMultiplier, nameof(SetCooldownMultiplier));
        foreach (KeyValuePair<int, ActivePerk> entry in _activePerkDic)
        {
            if (entry.Value is ICooldownOwner owner)
            {
                owner.Cooldown = ratio * owner.Cooldown;
            }
        }
        _cooldownMultiplier = value;
    }

    public virtual void SetRadiusMultiplier(float value)
    {
        float ratio = Ratio(value, _radiusMultiplier, nameof(SetRadiusMultiplier));
        foreach (KeyValuePair<int, ActivePerk> entry in _activePerkDic)
        {
            if (entry.Value is IRadiusOwner owner)
            {
                owner.Radius = ratio * owner.Radius;
            }
        }
        _radiusMultiplier = value;
    }

    public virtual void SetSpeedMultiplier(float value)
    {
        float ratio = Ratio(value, _speedMultiplier, nameof(SetSpeedMultiplier));
        foreach (KeyValuePair<int, ActivePerk> entry in _activePerkDic)
        {
            if (entry.Value is ISpeedOwner owner)
            {
                owner.Speed = ratio * owner.Speed;
            }
        }
        _speedMultiplier = value;
    }

    public virtual void SetProjectileIncrement(int value)
    {
        int delta = value - _projectileIncrement;
        foreach (KeyValuePair<int, ActivePerk> entry in _activePerkDic)
        {
            if (entry.Value is IProjector projector)
            {
                projector.ProjectionCount += delta;
            }
        }
        _projectileIncrement = value;
    }

    protected override void OnCreate() => _onPerkOfferAccepted = OnPerkOfferAccepted;

    // A disabled owner ignores accepted offers.
    protected override void OnEnable() => EventBus<PerkOfferAcceptedEvent>.AddListener(_onPerkOfferAccepted!);

    protected override void OnDisable() => EventBus<PerkOfferAcceptedEvent>.RemoveListener(_onPerkOfferAccepted!);

    public void OnPerkOfferAccepted(object sender, PerkOfferAcceptedEvent e)
    {
        IPerk perk = e.PerkOffer.Perk ?? throw new InvalidOperationException("PerkOwner on '" + GameObject.Name + "': the accepted offer for perk "
            + e.PerkOffer.PerkID + " carries no perk; the offer builder must fill PerkOffer.Perk.");
        AcceptPerk(perk, e.PerkOffer.PerkID);
    }

    /// <summary>Puts an accepted perk into effect: a passive perk changes a modifier and is done; an active perk's
    /// live copy is scaled by the modifiers in force and filed under <paramref name="perkID"/>.</summary>
    public void AcceptPerk(IPerk perk, int perkID)
    {
        ArgumentNullException.ThrowIfNull(perk);
        bool isActive = perk.IsActivePerk;
        IPerk live = perk.Activate(this);
        if (!isActive)
        {
            return;
        }
        if (live is not ActivePerk activePerk)
        {
            throw new InvalidOperationException("PerkOwner on '" + GameObject.Name + "': active perk " + perkID + " returned "
                + (live is null ? "nothing" : live.GetType().Name) + " from Activate; an active perk must return its live ActivePerk copy.");
        }
        AddActivePerk(activePerk, perkID);
    }

    /// <summary>Applies the current modifiers to a newly activated perk and files it under its id, destroying the
    /// live copy of an earlier stage of the same perk.</summary>
    public void AddActivePerk(ActivePerk activePerk, int perkID)
    {
        ArgumentNullException.ThrowIfNull(activePerk);
        if (activePerk is IDamageOwner damage)
        {
            damage.Damage *= _damageMultiplier;
        }
        if (activePerk is ICooldownOwner cooldown)
        {
            cooldown.Cooldown *= _cooldownMultiplier;
        }
        if (activePerk is IRadiusOwner radius)
        {
            radius.Radius *= _radiusMultiplier;
        }
        if (activePerk is ISpeedOwner speed)
        {
            speed.Speed *= _speedMultiplier;
        }
        if (activePerk is IProjector projector)
        {
            projector.ProjectionCount += _projectileIncrement;
        }
        if (_activePerkDic.TryGetValue(perkID, out ActivePerk? previous) && previous.IsPresent() && !ReferenceEquals(previous, activePerk))
        {
            Destroy(previous.GameObject);
        }
        _activePerkDic[perkID] = activePerk;
    }

    private float Ratio(float value, float current, string setter)
    {
        if (value == 0f || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "PerkOwner." + setter + " on '" + GameObject.Name
                + "': a multiplier must be a finite non-zero number (live perks are rescaled by new ÷ old value).");
        }
        return value / current;
    }
}
