namespace Dunmarrow.Game.Flow;

/// <summary>A damage upgrade was bought; the value of the new step.</summary>
public readonly record struct DamageMultiplierUpgradedEvent(float NewDamageMultiplier);
