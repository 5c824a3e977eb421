using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Game.UI;

/// <summary>The row of active-perk slots: each active perk taken for the first time in this level fills the next slot
/// with its icon. Later stages and passive perks change nothing; a slot is never emptied during the level. The row
/// lives in the game scene's menus, which outlast the levels, so every loaded level starts with empty slots (as its
/// perks start untaken).</summary>
public sealed class ActivePerkSlotManager : Behaviour
{
    public Transform? activePerkSlotUIParent;

    public ActivePerkSlotUI? activePerkSlotUITemplate;

    private ActivePerkSlotUI[] _activePerkSlot = Array.Empty<ActivePerkSlotUI>();
    private int _slotIndex;
    private EventListener<PerkOfferAcceptedEvent>? _acceptedListener;
    private EventListener<LevelLoadCompletedEvent>? _levelLoadedListener;

    public IReadOnlyList<ActivePerkSlotUI> Slots => _activePerkSlot;

    /// <summary>The next free slot.</summary>
    public int SlotIndex => _slotIndex;

    protected override void OnCreate()
    {
        if (!activePerkSlotUITemplate.IsPresent())
        {
            throw new InvalidOperationException("ActivePerkSlotManager '" + Name + "' has no activePerkSlotUITemplate; set the slot template.");
        }
        Transform parent = activePerkSlotUIParent.IsPresent() ? activePerkSlotUIParent! : Transform;
        int count = PerkSettings.Instance.ActivePerkSlotCount;
        _activePerkSlot = new ActivePerkSlotUI[count];
        for (int i = 0; i < count; i++)
        {
            ActivePerkSlotUI slot = Instantiate(activePerkSlotUITemplate!, parent);
            slot.GameObject.Name = activePerkSlotUITemplate!.GameObject.Name + " " + (i + 1);
            _activePerkSlot[i] = slot;
        }
        _acceptedListener = OnPerkOfferAccepted;
        EventBus<PerkOfferAcceptedEvent>.AddListener(_acceptedListener);
        _levelLoadedListener = OnLevelLoaded;
        EventBus<LevelLoadCompletedEvent>.AddListener(_levelLoadedListener);
    }

    protected override void OnDestroy()
    {
        if (_acceptedListener is not null)
        {
            EventBus<PerkOfferAcceptedEvent>.RemoveListener(_acceptedListener);
        }
        if (_levelLoadedListener is not null)
        {
            EventBus<LevelLoadCompletedEvent>.RemoveListener(_levelLoadedListener);
        }
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        for (int i = 0; i < _activePerkSlot.Length; i++)
        {
            if (_activePerkSlot[i].IsPresent())
            {
                _activePerkSlot[i].Clear();
            }
        }
        _slotIndex = 0;
    }

    private void OnPerkOfferAccepted(object sender, PerkOfferAcceptedEvent e)
    {
        PerkOffer offer = e.PerkOffer;
        if (offer.StageNumber != 0 || offer.Perk is not { IsActivePerk: true })
        {
            return;
        }
        if (_slotIndex >= _activePerkSlot.Length)
        {
            // The offers respect the same slot count, so this means the settings changed under a running level.
            Log.Warning("ActivePerkSlotManager '" + Name + "': all " + _activePerkSlot.Length + " slots are filled; " + offer.PerkName + " is not shown in the slot row.");
            return;
        }
        ActivePerkSlotUI slot = _activePerkSlot[_slotIndex];
        if (slot.IsPresent())
        {
            slot.SetIcon(offer.Icon);
        }
        _slotIndex++;
    }
}
