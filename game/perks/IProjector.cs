namespace Dunmarrow.Game.Perks;

/// <summary>A live perk that throws <see cref="ProjectionCount"/> projectiles per action, plus the owner's increment.</summary>
public interface IProjector
{
    int ProjectionCount { get; set; }
}
