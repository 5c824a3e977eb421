using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.Perks;

/// <summary>Tracks how far each perk has been taken in this level and draws the random perk offers of each level-up.
/// Stage and slot counts last one level; nothing here is stored.</summary>
public sealed class PerkManager : Behaviour
{
    private readonly List<PerkOffer> _possibleUpgradeOffers = new();
    private int[] _perkStageNumbers = Array.Empty<int>();
    private PerkOffer[] _sharedPerkDataArr = Array.Empty<PerkOffer>();
    private int _usedActivePerkSlotCount;
    private int _usedPassivePerkSlotCount;
    private EventListener<PerkOfferAcceptedEvent>? _acceptedListener;

    /// <summary>Number of different active perks taken in this level.</summary>
    public int UsedActivePerkSlotCount => _usedActivePerkSlotCount;

    /// <summary>Number of different passive perks taken in this level.</summary>
    public int UsedPassivePerkSlotCount => _usedPassivePerkSlotCount;

    /// <summary>Stages of perk <paramref name="perkID"/> taken so far in this level.</summary>
    public int GetStageNumber(int perkID)
    {
        CheckPerkID(perkID, nameof(GetStageNumber));
        return _perkStageNumbers[perkID];
    }

    /// <summary>Draws <see cref="PerkSettings.PerkOfferCount"/> different perks, each at its next stage, uniformly from
    /// the unlocked, unfinished perks that still fit a slot. <paramref name="sharedPerkDataArr"/> is always the same
    /// array; its contents are valid only when this returns true and only until the next call. False (too few
    /// candidates) offers nothing and leaves the array as it was.</summary>
    public bool TryGetRandomPerkOffers(out PerkOffer[] sharedPerkDataArr)
    {
        if (_acceptedListener is null)
        {
            throw new InvalidOperationException("PerkManager on '" + GameObject.Name + "' has not been created yet (its object has never been active); activate it before asking for offers.");
        }
        sharedPerkDataArr = _sharedPerkDataArr;
        _possibleUpgradeOffers.Clear();
        PerkSettings settings = PerkSettings.Instance;
        PerkSettings.ActivePerkUpgradeData[] active = settings.UpgradableActivePerks ?? Array.Empty<PerkSettings.ActivePerkUpgradeData>();
        PerkSettings.PassivePerkUpgradeData[] passive = settings.UpgradablePassivePerks ?? Array.Empty<PerkSettings.PassivePerkUpgradeData>();
        CheckTableUnchanged(active.Length + passive.Length);

        bool activeSlotFree = _usedActivePerkSlotCount != settings.ActivePerkSlotCount;
        for (int i = 0; i < active.Length; i++)
        {
            AddCandidate(active[i], i, _perkStageNumbers[i], activeSlotFree);
        }
        bool passiveSlotFree = _usedPassivePerkSlotCount != settings.PassivePerkSlotCount;
        for (int j = 0; j < passive.Length; j++)
        {
            int id = active.Length + j;
            AddCandidate(passive[j], id, _perkStageNumbers[id], passiveSlotFree);
        }

        int offerCount = _sharedPerkDataArr.Length;
        if (_possibleUpgradeOffers.Count < offerCount)
        {
            return false;
        }
        for (int k = 0; k < offerCount; k++)
        {
            int r = Rand.Range(0, _possibleUpgradeOffers.Count);
            _sharedPerkDataArr[k] = _possibleUpgradeOffers[r];
            _possibleUpgradeOffers.RemoveAtFast(r);
        }
        return true;
    }

    protected override void OnCreate()
    {
        PerkSettings settings = PerkSettings.Instance;
        _sharedPerkDataArr = new PerkOffer[Math.Max(0, settings.PerkOfferCount)];
        _perkStageNumbers = new int[settings.PerkCount];
        _acceptedListener = OnPerkOfferAccepted;
        EventBus<PerkOfferAcceptedEvent>.AddListener(_acceptedListener);
    }

    protected override void OnDestroy()
    {
        if (_acceptedListener is not null)
        {
            EventBus<PerkOfferAcceptedEvent>.RemoveListener(_acceptedListener);
        }
    }

    private void AddCandidate<T>(PerkSettings.PerkUpgradeData<T> data, int id, int stage, bool slotFree) where T : class, IPerk
    {
        int stageCount = data.StageCount;
        // A perk not yet taken needs a free slot; one already taken keeps its slot until it is complete.
        if (!data.IsUnlocked || stage == stageCount || (stage == 0 && !slotFree))
        {
            return;
        }
        PerkSettings.PerkUpgradeStage<T> next = data.PerkStages[stage];
        _possibleUpgradeOffers.Add(new PerkOffer(next.Perk, id, stage, stageCount, data.Icon, data.PerkName, next.Description));
    }

    private void OnPerkOfferAccepted(object sender, PerkOfferAcceptedEvent e)
    {
        int id = e.PerkOffer.PerkID;
        CheckPerkID(id, "accepting an offer");
        if (_perkStageNumbers[id] == 0)
        {
            if (id < (PerkSettings.Instance.UpgradableActivePerks?.Length ?? 0))
            {
                _usedActivePerkSlotCount++;
            }
            else
            {
                _usedPassivePerkSlotCount++;
            }
        }
        _perkStageNumbers[id]++;
    }

    private void CheckPerkID(int perkID, string operation)
    {
        if ((uint)perkID >= (uint)_perkStageNumbers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(perkID), perkID, "PerkManager on '" + GameObject.Name + "', " + operation + ": perk ids run from 0 to "
                + (_perkStageNumbers.Length - 1) + " in the perk settings this manager was created with.");
        }
    }

    private void CheckTableUnchanged(int perkCount)
    {
        if (perkCount != _perkStageNumbers.Length)
        {
            throw new InvalidOperationException("PerkManager on '" + GameObject.Name + "': the perk settings now list " + perkCount + " perks but the manager was created with "
                + _perkStageNumbers.Length + "; the perk lists must not change during a level.");
        }
    }
}
