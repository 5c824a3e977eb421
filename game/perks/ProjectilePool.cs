using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Per-template pools of projectiles for this run. A projectile that ends (impact, lifetime, leaving the
/// level) is parked and handed out again, so a perk firing every few seconds creates its copies once.</summary>
public sealed class ProjectilePool : EngineSystem
{
    private readonly Dictionary<int, Stack<Projectile>> _idle = new();
    private readonly Dictionary<int, List<ParticleEffect>> _effects = new();
    private readonly List<Projectile> _firedForLevels = new();
    private readonly List<(ParticleEffect Effect, GameObject Level)> _effectsForLevels = new();
    private readonly Dictionary<int, int> _copiesByTemplate = new();
    private int _created;
    private int _reserved;

    /// <summary>Most copies of one template made in advance: a shot lives a few seconds, so this is far above any
    /// perk's peak and only guards against a template with an absurd lifetime.</summary>
    public const int ReserveLimit = 64;

    /// <summary>The pools of the current run.</summary>
    public static ProjectilePool Current => EngineSystems.Get<ProjectilePool>();

    /// <summary>Copies created since the run began (reuses not counted).</summary>
    public int CreatedCount => _created;

    /// <summary>Idle copies of <paramref name="template"/> waiting for reuse.</summary>
    public int IdleCount(Projectile template) => _idle.TryGetValue(template.InstanceId, out Stack<Projectile>? stack) ? stack.Count : 0;

    /// <summary>An active copy of <paramref name="template"/> at <paramref name="position"/> in the world (no parent),
    /// with the template's scale and radius, reused when one is idle. A projectile flies in the world, outside any
    /// level; given <paramref name="firedBy"/>, it ends when the level (the root) of what fired it goes away, so a shot of
    /// the last level never lands in the next one. It ends at the end of the frame its level is destroyed in, so nothing
    /// of the last level is still in flight in the first frame of the next.</summary>
    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, Component? firedBy = null) where T : Projectile
    {
        T projectile = SpawnCopy(template, position, rotation);
        projectile.FiredIn = firedBy is null ? null : firedBy.Transform.Root.GameObject;
        if (projectile.FiredIn is not null)
        {
            _firedForLevels.Add(projectile);
        }
        return projectile;
    }

    /// <summary>Makes parked copies of <paramref name="template"/> until the pool holds <paramref name="copies"/> of it
    /// (at most <see cref="ReserveLimit"/>; idle or in flight), and as many copies of its impact effect, so that a
    /// perk's throws in play reuse copies instead of creating them. Called when the perk is created or retuned.</summary>
    public void Reserve(Projectile template, int copies)
    {
        if (!EngineObject.IsPresent(template))
        {
            throw new ArgumentException("ProjectilePool.Reserve needs a projectile template; the one given is missing or destroyed.", nameof(template));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(copies);
        copies = Math.Min(copies, ReserveLimit);
        int key = template.InstanceId;
        Stack<Projectile> stack = IdleStack(key);
        stack.EnsureCapacity(copies);
        int have = CopiesOf(key);
        if (have >= copies)
        {
            return;
        }
        _reserved += copies - have;
        Projectile.CreatingParked = true;
        try
        {
            for (; have < copies; have++)
            {
                Projectile copy = EngineObject.Instantiate(template, Projectile.ParkPosition, Quaternion.Identity);
                copy.PoolKey = key;
                copy.Park();
                stack.Push(copy);
                Counted(key, 1);
            }
        }
        finally
        {
            Projectile.CreatingParked = false;
        }
        // Every reserved copy may be in flight (and its effect playing) at once.
        _firedForLevels.EnsureCapacity(_reserved);
        _effectsForLevels.EnsureCapacity(_reserved);
        if (template.ImpactEffectTemplate is { } effect && effect.IsPresent())
        {
            ReserveEffects(effect, copies);
        }
    }

    private void ReserveEffects(ParticleEffect template, int copies)
    {
        List<ParticleEffect> list = EffectCopies(template.InstanceId);
        list.EnsureCapacity(copies);
        int idle = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsPresent() && !list[i].IsPlaying)
            {
                idle++;
            }
        }
        for (; idle < copies; idle++)
        {
            ParticleEffect created = EngineObject.Instantiate(template, Projectile.ParkPosition, Quaternion.Identity);
            created.Stop(clear: true);
            list.Add(created);
        }
    }

    private int CopiesOf(int key) => _copiesByTemplate.TryGetValue(key, out int copies) ? copies : 0;

    private void Counted(int key, int change)
    {
        _copiesByTemplate[key] = CopiesOf(key) + change;
        if (change > 0)
        {
            _created += change;
        }
    }

    private Stack<Projectile> IdleStack(int key)
    {
        if (!_idle.TryGetValue(key, out Stack<Projectile>? stack))
        {
            stack = new Stack<Projectile>();
            _idle.Add(key, stack);
        }
        return stack;
    }

    private List<ParticleEffect> EffectCopies(int key)
    {
        if (!_effects.TryGetValue(key, out List<ParticleEffect>? copies))
        {
            copies = new List<ParticleEffect>();
            _effects.Add(key, copies);
        }
        return copies;
    }

    /// <summary>After the frame's destructions: shots and effects whose level went away this frame end now.</summary>
    protected override void OnFrameEnd()
    {
        for (int i = _effectsForLevels.Count - 1; i >= 0; i--)
        {
            (ParticleEffect effect, GameObject level) = _effectsForLevels[i];
            if (!effect.IsPresent() || !effect.IsPlaying)
            {
                _effectsForLevels.RemoveAt(i);
            }
            else if (!level.IsPresent())
            {
                _effectsForLevels.RemoveAt(i);
                effect.Stop(clear: true);
            }
        }
        for (int i = _firedForLevels.Count - 1; i >= 0; i--)
        {
            Projectile shot = _firedForLevels[i];
            if (!shot.IsPresent() || shot.IsParked)
            {
                _firedForLevels.RemoveAt(i);
            }
            else if (shot.FiredIn is { } level && !level.IsPresent())
            {
                _firedForLevels.RemoveAt(i);
                Release(shot);
            }
        }
    }

    private T SpawnCopy<T>(T template, Vector3 position, Quaternion rotation) where T : Projectile
    {
        if (!EngineObject.IsPresent(template))
        {
            throw new ArgumentException("ProjectilePool.Spawn needs a projectile template; the one given is missing or destroyed.", nameof(template));
        }
        int key = template.InstanceId;
        Stack<Projectile> stack = IdleStack(key);
        while (stack.Count > 0)
        {
            Projectile idle = stack.Pop();
            // Copies destroyed with their scene are dropped, not handed out.
            if (!idle.IsPresent())
            {
                Counted(key, -1);
                continue;
            }
            idle.Unpark(template, position, rotation);
            return (T)idle;
        }
        T copy = EngineObject.Instantiate(template, position, rotation);
        copy.PoolKey = key;
        Counted(key, 1);
        return copy;
    }

    /// <summary>Plays a copy of the one-shot <paramref name="template"/> (an explosion) at the given place, reusing a
    /// copy that has finished. Copies stay active between uses: a stopped effect draws nothing. Given
    /// <paramref name="level"/>, the copy stops (and is free again) at the end of the frame that level is destroyed in,
    /// like the shots of that level.</summary>
    public ParticleEffect PlayEffect(ParticleEffect template, Vector3 position, Quaternion rotation, Vector3 scale, GameObject? level = null)
    {
        ParticleEffect effect = PlayEffectCopy(template, position, rotation, scale);
        for (int i = _effectsForLevels.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_effectsForLevels[i].Effect, effect))
            {
                _effectsForLevels.RemoveAt(i);
            }
        }
        if (level is not null)
        {
            _effectsForLevels.Add((effect, level));
        }
        return effect;
    }

    /// <summary>Objects (children included) of the effect copies waiting for reuse: finished copies stay in the scene,
    /// so leak checks count them with the parked projectiles, apart from the objects in use.</summary>
    public int IdleEffectObjectCount()
    {
        int count = 0;
        foreach (List<ParticleEffect> copies in _effects.Values)
        {
            foreach (ParticleEffect copy in copies)
            {
                if (copy.IsPresent() && !copy.IsPlaying)
                {
                    count += copy.GetComponentsInChildren<Transform>(true).Length;
                }
            }
        }
        return count;
    }

    private ParticleEffect PlayEffectCopy(ParticleEffect template, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!EngineObject.IsPresent(template))
        {
            throw new ArgumentException("ProjectilePool.PlayEffect needs an effect template; the one given is missing or destroyed.", nameof(template));
        }
        List<ParticleEffect> copies = EffectCopies(template.InstanceId);
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            ParticleEffect copy = copies[i];
            if (!copy.IsPresent())
            {
                copies.RemoveAt(i);
                continue;
            }
            if (!copy.IsPlaying)
            {
                Place(copy.Transform, position, rotation, scale);
                copy.Play();
                return copy;
            }
        }
        ParticleEffect created = EngineObject.Instantiate(template, position, rotation);
        created.Transform.LocalScale = scale;
        if (!created.IsPlaying)
        {
            created.Play();
        }
        copies.Add(created);
        return created;
    }

    private static void Place(Transform transform, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform.Position = position;
        transform.Rotation = rotation;
        transform.LocalScale = scale;
    }

    /// <summary>Parks <paramref name="projectile"/> and keeps it for its template's next spawn; a projectile not made
    /// by a pool is destroyed instead. Releasing a parked projectile again does nothing.</summary>
    public void Release(Projectile projectile)
    {
        if (!projectile.IsPresent() || projectile.IsParked)
        {
            return;
        }
        if (projectile.PoolKey == 0 || !_idle.TryGetValue(projectile.PoolKey, out Stack<Projectile>? stack))
        {
            EngineObject.Destroy(projectile.GameObject);
            return;
        }
        projectile.Park();
        stack.Push(projectile);
    }
}
