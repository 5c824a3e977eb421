using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Added to every pooled effect copy: passes the engine's stop report on to the pool.</summary>
public sealed class ParticleSystemStoppedNotifier : Behaviour, IParticleEffectStoppedHandler
{
    public Action<ParticleEffect>? OnParticleSystemStoppedEvent;

    public void OnParticleEffectStopped(ParticleEffect effect) => OnParticleSystemStoppedEvent?.Invoke(effect);
}
