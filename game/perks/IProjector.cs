namespace Dunmarrow.Game.Perks;

/// <summary>A live perk that throws <see cref="ProjectionCount"/> projectiles per action, plus the owner's increment.</summary>
public interface IProjector
{
    int ProjectionCount { get; set; }

    /// <summary>Makes, ahead of play, the projectiles this perk can have in flight at once if its cooldown is later
    /// scaled down by <paramref name="cooldownFactor"/> (at most 1) and it throws <paramref name="extraProjections"/>
    /// more per action: retuning it within that reach then creates nothing. A projector that makes nothing in
    /// advance ignores it.</summary>
    void ReserveForReach(float cooldownFactor, int extraProjections)
    {
    }
}
