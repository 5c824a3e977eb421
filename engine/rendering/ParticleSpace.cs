namespace Dunmarrow.Engine;

/// <summary>Where live particles are simulated: World particles stay behind when the effect moves, Local ones move with it.</summary>
public enum ParticleSpace
{
    World,
    Local,
}
