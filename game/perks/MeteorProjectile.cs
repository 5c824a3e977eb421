namespace Dunmarrow.Game.Perks;

/// <summary>The meteor thrown by its perk: damages and blasts the object it hits first, then shows its explosion.</summary>
public sealed class MeteorProjectile : ExplosiveDamagingProjectile
{
}
