namespace Dunmarrow.Game.Perks;

/// <summary>A perk on offer: an active perk (a template that works by itself once copied under its owner) or a
/// passive one (a configuration asset that changes one of the owner's modifiers).</summary>
public interface IPerk
{
    bool IsActivePerk { get; }

    /// <summary>Puts the perk into effect for <paramref name="perkOwner"/> and returns the live perk: the new copy for an
    /// active perk, the asset itself for a passive one.</summary>
    IPerk Activate(PerkOwner perkOwner);
}
