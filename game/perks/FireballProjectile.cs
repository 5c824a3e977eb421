namespace Dunmarrow.Game.Perks;

/// <summary>The fireball thrown by its perk: damages and blasts the object it hits first, then shows its explosion.</summary>
public sealed class FireballProjectile : ExplosiveDamagingProjectile
{
}
