using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>CPU particles: emitted at a rate and in bursts from the object's position into a cone around its up axis,
/// they live a random lifetime, fall with gravity and change size and colour linearly over their life. The particle
/// store is sized once, for what the rate and bursts can have alive at once (at most <see cref="maxParticles"/>), so a
/// playing effect allocates nothing per frame.
/// <para>An effect stops when its emission is over (<see cref="Stop"/>, or the end of a non-looping
/// <see cref="duration"/>) and its last particle has died; then <see cref="Stopped"/> is raised once for that play and
/// the <see cref="stopAction"/> runs.</para></summary>
public sealed class ParticleEffect : Behaviour
{
    private const float StandardGravity = 9.81f;

    /// <summary>Starts playing whenever the object becomes active (so a pooled copy restarts when reactivated).</summary>
    public bool playOnEnable = true;

    public bool looping;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;

    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public float lifetimeMin = 1f;
    public float lifetimeMax = 1f;
    public float speedMin = 1f;
    public float speedMax = 2f;

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis; 180 emits in every direction.</summary>
    public float spreadAngle = 25f;

    /// <summary>Particles start at a random point within this radius of the object.</summary>
    public float shapeRadius;

    public float startSize = 0.2f;
    public float endSize;
    public Vector4 startColor = Vector4.One;
    public Vector4 endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplier of standard gravity (9.81 units/s² downwards); 0 floats.</summary>
    public float gravity;

    public ParticleSpace simulationSpace = ParticleSpace.World;

    /// <summary>Most particles alive at once; emission beyond it is dropped. The store holds fewer when the rate and
    /// the bursts can never have this many alive (a fireball's trail of 300 a second for half a second: about 250 of
    /// its 400), until <see cref="Emit(int)"/> is called, which may use all of them.</summary>
    public int maxParticles = 256;

    public ParticleStopAction stopAction = ParticleStopAction.None;

    /// <summary>Advances in unscaled time (keeps going while the game is paused).</summary>
    public bool useUnscaledTime;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emittedByHand;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private uint _random;
    internal int _listSlot = -1;
    private readonly List<IParticleEffectStoppedHandler> _stopHandlers = new();

    /// <summary>Raised once per play when the effect has stopped.</summary>
    public event Action<ParticleEffect>? Stopped;

    /// <summary>Playing: emitting, or waiting for live particles to die.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public void Play()
    {
        EnsureStore();
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
        if (_playing && _count == 0)
        {
            Finish();
        }
    }

    /// <summary>Removes every live particle; a playing effect keeps emitting.</summary>
    public void Clear()
    {
        _count = 0;
        if (_playing && !_emitting)
        {
            Finish();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (within <see cref="maxParticles"/>). The first call
    /// gives the store room for all of them (<c>Emit(0)</c> does only that).</summary>
    public void Emit(int count)
    {
        _emittedByHand = true;
        EnsureStore();
        EmitNow(count);
    }

    private void EmitNow(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_count == _particles.Length && !GrowStore())
            {
                return;
            }
            Spawn();
        }
    }

    protected override void OnCreate()
    {
        _random = (uint)InstanceId * 2654435761u | 1u;
        EnsureStore();
    }

    protected override void OnEnable()
    {
        RenderWorld.Current.Particles.Add(this);
        if (playOnEnable)
        {
            _count = 0;
            _playing = false;
            Play();
        }
    }

    protected override void OnDisable() => RenderWorld.Current.Particles.Remove(this);

    protected override void OnDestroy()
    {
        RenderWorld.Current.Particles.StoreResized(_particles.Length, 0);
        _particles = Array.Empty<Particle>();
    }

    internal void Advance()
    {
        if (!_playing)
        {
            return;
        }
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        UpdateParticles(dt);
        if (_emitting)
        {
            Emit(dt);
        }
        if (!_emitting && _count == 0)
        {
            Finish();
        }
    }

    internal void AppendDrawItems(DrawList list)
    {
        if (_count == 0)
        {
            return;
        }
        bool local = simulationSpace == ParticleSpace.Local;
        Matrix4x4 matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            ref Particle particle = ref _particles[i];
            float t = particle.Age / particle.Lifetime;
            Vector3 position = local ? Vector3.Transform(particle.Position, matrix) : particle.Position;
            float size = startSize + (endSize - startSize) * t;
            list.AddParticle(new ParticleDrawItem(position, size, Vector4.Lerp(startColor, endColor, t)));
        }
    }

    private void UpdateParticles(float dt)
    {
        Vector3 gravityStep = new(0f, -gravity * StandardGravity * dt, 0f);
        if (simulationSpace == ParticleSpace.Local && gravity != 0f)
        {
            gravityStep = Transform.InverseTransformDirection(gravityStep);
        }
        Particle[] particles = _particles;
        int count = _count;
        for (int i = 0; i < count;)
        {
            ref Particle particle = ref particles[i];
            particle.Age += dt;
            if (particle.Age >= particle.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            particle.Velocity += gravityStep;
            particle.Position += particle.Velocity * dt;
            i++;
        }
        _count = count;
    }

    private void Emit(float dt)
    {
        float previous = _time;
        _time += dt;
        float cycle = duration > 0f ? duration : float.Epsilon;
        float emitUntil = _time;
        if (_time >= cycle && !looping)
        {
            emitUntil = cycle;
            _emitting = false;
        }
        _emitDebt += emissionRate * (emitUntil - previous);
        int whole = (int)_emitDebt;
        _emitDebt -= whole;
        EmitNow(whole);
        EmitBursts(previous, emitUntil);
        if (_emitting && _time >= cycle)
        {
            // Next cycle of a looping effect; bursts at its start fire now.
            _time -= cycle;
            EmitBursts(-1f, _time);
        }
    }

    /// <summary>Bursts with previous &lt; time &lt;= now.</summary>
    private void EmitBursts(float previous, float now)
    {
        for (int i = 0; i < bursts.Length; i++)
        {
            float time = bursts[i].time;
            if (time > previous && time <= now)
            {
                EmitNow(bursts[i].count);
            }
        }
    }

    private void Spawn()
    {
        float cosSpread = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * EngineMath.Deg2Rad);
        float cosTheta = 1f - NextFloat() * (1f - cosSpread);
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = NextFloat() * MathF.Tau;
        var direction = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        Vector3 offset = direction * (shapeRadius * NextFloat());
        float speed = speedMin + (speedMax - speedMin) * NextFloat();
        float lifetime = MathF.Max(1e-3f, lifetimeMin + (lifetimeMax - lifetimeMin) * NextFloat());
        Vector3 position;
        Vector3 velocity;
        if (simulationSpace == ParticleSpace.World)
        {
            Quaternion rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(offset, rotation);
            velocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }
        _particles[_count++] = new Particle { Position = position, Velocity = velocity, Lifetime = lifetime };
    }

    private void Finish()
    {
        _playing = false;
        _emitting = false;
        Stopped?.Invoke(this);
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleStopAction.Callback:
                _stopHandlers.Clear();
                GameObject.GetComponents(_stopHandlers);
                for (int i = 0; i < _stopHandlers.Count; i++)
                {
                    _stopHandlers[i].OnParticleEffectStopped(this);
                }
                _stopHandlers.Clear();
                break;
        }
    }

    private void EnsureStore()
    {
        if (maxParticles < 0)
        {
            throw new InvalidOperationException("ParticleEffect on '" + Name + "': maxParticles is " + maxParticles + "; it must be 0 or more.");
        }
        int length = _emittedByHand ? maxParticles : MostAlive();
        if (_particles.Length != length)
        {
            Resize(length);
        }
        if (_random == 0)
        {
            _random = (uint)InstanceId * 2654435761u | 1u;
        }
    }

    private void Resize(int length)
    {
        RenderWorld.Current.Particles.StoreResized(_particles.Length, length);
        var store = new Particle[length];
        _count = Math.Min(_count, length);
        Array.Copy(_particles, store, _count);
        _particles = store;
    }

    /// <summary>A full store takes more room when the effect was retuned after it was sized (a rate raised while it
    /// plays); false when the store already holds all the effect can have alive.</summary>
    private bool GrowStore()
    {
        int length = _emittedByHand ? maxParticles : MostAlive();
        if (length <= _particles.Length)
        {
            return false;
        }
        Resize(length);
        return true;
    }

    /// <summary>The most particles the rate and the bursts can have alive at once, at most <see cref="maxParticles"/>.
    /// A particle lives at most the longer lifetime; a frame's emission (its rate's share, less than one carried to the
    /// next) comes at once, and a frame is at most <see cref="Time.MaximumDeltaTime"/> long; bursts come once per cycle
    /// of a looping effect and may come again while the last play's particles live when an effect is played anew.
    /// Pooled copies of a projectile carry their effects' stores while parked: sized to <see cref="maxParticles"/>, a
    /// fireball's trail and glow kept 21 KB of its 25.</summary>
    private int MostAlive()
    {
        double life = Math.Max(1e-3, Math.Max(lifetimeMin, lifetimeMax));
        double window = life + Time.MaximumDeltaTime;
        double alive = Math.Max(0.0, emissionRate) * window + 1.0;
        long burst = 0;
        for (int i = 0; i < bursts.Length; i++)
        {
            burst += Math.Max(0, bursts[i].count);
        }
        if (burst > 0)
        {
            double cycle = duration > 0f ? duration : float.Epsilon;
            double plays = looping ? Math.Ceiling(window / cycle) + 1.0 : 2.0;
            alive += burst * plays;
        }
        return alive < maxParticles ? (int)Math.Ceiling(alive) : maxParticles;
    }

    private float NextFloat()
    {
        // Own xorshift stream: effects must not disturb the game's shared random sequence.
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
