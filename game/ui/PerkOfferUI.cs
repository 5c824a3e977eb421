using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;

namespace Dunmarrow.Game.UI;

/// <summary>The panel of perk cards shown, with the game paused, when the tornado levels up. Creates one card per
/// offered perk when it first becomes active; the play state activates it, then hands it the offers.</summary>
public sealed class PerkOfferUI : Behaviour
{
    /// <summary>The cards are created under this transform, in order.</summary>
    public Transform? perkOfferButtonParent;

    public PerkOfferButton? perkOfferButtonTemplate;

    private PerkOfferButton[] _perkOfferButtons = Array.Empty<PerkOfferButton>();

    public IReadOnlyList<PerkOfferButton> PerkOfferButtons => _perkOfferButtons;

    /// <summary>Shows offer i on card i. Cards beyond the offers given are hidden, so none shows a stale offer.</summary>
    public void UpdateOffers(PerkOffer[] perkOffers)
    {
        ArgumentNullException.ThrowIfNull(perkOffers);
        if (perkOffers.Length > _perkOfferButtons.Length)
        {
            throw new ArgumentException("PerkOfferUI '" + Name + "' has " + _perkOfferButtons.Length + " cards (PerkSettings.PerkOfferCount when it was created) but was given "
                + perkOffers.Length + " offers" + (_perkOfferButtons.Length == 0 ? "; activate the panel before passing it offers." : "."), nameof(perkOffers));
        }
        for (int i = 0; i < _perkOfferButtons.Length; i++)
        {
            bool shown = i < perkOffers.Length;
            if (shown)
            {
                _perkOfferButtons[i].UpdateOffer(perkOffers[i]);
            }
            _perkOfferButtons[i].GameObject.SetActive(shown);
        }
    }

    protected override void OnCreate()
    {
        if (!perkOfferButtonTemplate.IsPresent())
        {
            throw new InvalidOperationException("PerkOfferUI '" + Name + "' has no perkOfferButtonTemplate; set the card template.");
        }
        Transform parent = perkOfferButtonParent.IsPresent() ? perkOfferButtonParent! : Transform;
        int count = Math.Max(0, PerkSettings.Instance.PerkOfferCount);
        _perkOfferButtons = new PerkOfferButton[count];
        for (int i = 0; i < count; i++)
        {
            PerkOfferButton card = Instantiate(perkOfferButtonTemplate!, parent);
            card.GameObject.Name = perkOfferButtonTemplate!.GameObject.Name + " " + (i + 1);
            _perkOfferButtons[i] = card;
        }
    }
}
