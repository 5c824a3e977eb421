namespace Dunmarrow.Engine;

/// <summary>A component on an effect's object that is told when the effect stops, if its stop action is
/// <see cref="ParticleStopAction.Callback"/>.</summary>
public interface IParticleEffectStoppedHandler
{
    void OnParticleEffectStopped(ParticleEffect effect);
}
