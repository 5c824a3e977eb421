using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Base of a passive perk: a configuration asset whose activation changes one of the owner's modifiers and
/// creates nothing.</summary>
public abstract class PassivePerk : Asset, IPerk
{
    public bool IsActivePerk { get; }

    public abstract IPerk Activate(PerkOwner perkOwner);
}
