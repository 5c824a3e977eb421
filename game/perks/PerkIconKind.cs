namespace Dunmarrow.Game.Perks;

/// <summary>The pictures the perk icons are painted with, one per perk of the game. The name is the last part of the
/// icon's resource path (<c>Sprites/Perks/Fireball</c>).</summary>
public enum PerkIconKind
{
    Fireball,
    MeteorShower,
    Lightning,
    Blizzard,
    Earthquake,
    BlackHole,
    MiniTornados,
    Damage,
    Cooldown,
    Radius,
    Speed,
    Projectile,
}
