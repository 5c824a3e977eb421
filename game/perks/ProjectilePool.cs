using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Per-template pools of projectiles for this run. A projectile that ends (impact, lifetime, leaving the
/// level) goes back inactive and is handed out again, so a perk firing every few seconds creates its copies once.</summary>
public sealed class ProjectilePool : EngineSystem
{
    private readonly Dictionary<int, Stack<Projectile>> _idle = new();
    private int _created;

    /// <summary>The pools of the current run.</summary>
    public static ProjectilePool Current => EngineSystems.Get<ProjectilePool>();

    /// <summary>Copies created since the run began (reuses not counted).</summary>
    public int CreatedCount => _created;

    /// <summary>Idle copies of <paramref name="template"/> waiting for reuse.</summary>
    public int IdleCount(Projectile template) => _idle.TryGetValue(template.InstanceId, out Stack<Projectile>? stack) ? stack.Count : 0;

    /// <summary>An active copy of <paramref name="template"/> at <paramref name="position"/> in the world (no parent),
    /// with the template's scale and radius, reused when one is idle.</summary>
    public T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Projectile
    {
        if (!EngineObject.IsPresent(template))
        {
            throw new ArgumentException("ProjectilePool.Spawn needs a projectile template; the one given is missing or destroyed.", nameof(template));
        }
        int key = template.InstanceId;
        if (!_idle.TryGetValue(key, out Stack<Projectile>? stack))
        {
            stack = new Stack<Projectile>();
            _idle.Add(key, stack);
        }
        while (stack.Count > 0)
        {
            Projectile idle = stack.Pop();
            // Copies destroyed with their scene are dropped, not handed out.
            if (!idle.IsPresent())
            {
                continue;
            }
            idle.PrepareForReuse(template);
            Transform transform = idle.Transform;
            transform.Position = position;
            transform.Rotation = rotation;
            idle.GameObject.SetActive(true);
            return (T)idle;
        }
        T copy = EngineObject.Instantiate(template, position, rotation);
        copy.PoolKey = key;
        _created++;
        return copy;
    }

    /// <summary>Deactivates <paramref name="projectile"/> and keeps it for its template's next spawn; a projectile not
    /// made by a pool is destroyed instead.</summary>
    public void Release(Projectile projectile)
    {
        if (!projectile.IsPresent() || !projectile.GameObject.ActiveSelf)
        {
            return;
        }
        if (projectile.PoolKey == 0 || !_idle.TryGetValue(projectile.PoolKey, out Stack<Projectile>? stack))
        {
            EngineObject.Destroy(projectile.GameObject);
            return;
        }
        projectile.GameObject.SetActive(false);
        stack.Push(projectile);
    }
}
