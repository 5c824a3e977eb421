using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Particle effects that dress the tornado's moments, built by code.</summary>
public static class TornadoEffects
{
    /// <summary>A burst of golden sparkles flung out from the tornado's foot, under <paramref name="parent"/>; played by
    /// the player at every level-up. It runs on unscaled time, so it keeps playing while the perk offer pauses the game.</summary>
    public static ParticleEffect AddLevelUpBurst(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var burstObject = new GameObject("Level Up Burst");
        burstObject.Transform.SetParent(parent, false);
        burstObject.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        ParticleEffect burst = burstObject.AddComponent<ParticleEffect>();
        burst.playOnEnable = false;
        burst.looping = false;
        burst.useUnscaledTime = true;
        burst.duration = 1.4f;
        burst.emissionRate = 0f;
        burst.bursts = new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.15f, 40) };
        burst.maxParticles = 160;
        burst.shapeRadius = 0.8f;
        burst.spreadAngle = 80f;
        burst.speedMin = 4f;
        burst.speedMax = 10f;
        burst.gravity = 6f;
        burst.lifetimeMin = 0.6f;
        burst.lifetimeMax = 1.2f;
        burst.startSize = 0.5f;
        burst.endSize = 0.08f;
        burst.startColor = new Vector4(1f, 0.93f, 0.55f, 1f);
        burst.endColor = new Vector4(0.55f, 0.85f, 1f, 0f);
        return burst;
    }
}
