namespace Dunmarrow.Game.Perks;

/// <summary>The player tapped an offer card; sent by that card.</summary>
public readonly record struct PerkOfferAcceptedEvent(PerkOffer PerkOffer);
