namespace Dunmarrow.Game.Perks;

/// <summary>A lightning strike: the perk deals the damage; the bolt tears loose pieces in its radius the moment it
/// appears, then stays for its template's short lifetime as the flash.</summary>
public sealed class LightningProjectile : ExplosiveProjectile
{
    protected override void OnLaunch() => Explode();
}
