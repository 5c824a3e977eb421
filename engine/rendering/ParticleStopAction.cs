namespace Dunmarrow.Engine;

/// <summary>What happens when an effect has stopped (emission over and the last particle gone).</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the effect's object.</summary>
    Disable,
    /// <summary>Destroys the effect's object at the end of the frame.</summary>
    Destroy,
    /// <summary>Tells every <see cref="IParticleEffectStoppedHandler"/> on the effect's object.</summary>
    Callback,
}
