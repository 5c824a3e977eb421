using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Base of an active perk: a template whose live copy, placed under the owner, works by itself once enabled.</summary>
public abstract class ActivePerk : Behaviour, IPerk
{
    public bool IsActivePerk { get; } = true;

    /// <summary>Copies this perk's template under the owner (the template's position and rotation taken as local to
    /// the owner) and returns the copy's perk component.</summary>
    public virtual IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        return Instantiate(this, perkOwner.Transform, instantiateInWorldSpace: false);
    }
}
