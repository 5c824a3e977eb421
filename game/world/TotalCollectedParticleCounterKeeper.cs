namespace Dunmarrow.Game.World;

/// <summary>Pieces captured in this level by all tornados of one player; owned by the player and shared by reference
/// with each of its tornados.</summary>
public sealed class TotalCollectedParticleCounterKeeper
{
    public int Counter;
}
