/*
 * Works out by reflection which lifecycle methods a type overrides and packs the answer into a bit
 * mask. HookMasks.For serves the mask from a cache keyed by type, and on a miss Find tests the
 * type's methods against the Hooks table.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type so the engine calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    Disable = 1 << 6,
    Destroy = 1 << 7,
    TriggerEnter = 1 << 8,
    TriggerStay = 1 << 9,
    TriggerExit = 1 << 10,
    CollisionEnter = 1 << 11,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Matching is by string, so a hook renamed on Behaviour but not here silently drops out of
    /// every mask.
    /// </summary>
    private static readonly (string Name, HookMask Mask)[] Hooks =
    {
        ("OnCreate", HookMask.Create),
        ("OnEnable", HookMask.Enable),
        ("OnStart", HookMask.Start),
        ("OnFixedUpdate", HookMask.FixedUpdate),
        ("OnUpdate", HookMask.Update),
        ("OnLateUpdate", HookMask.LateUpdate),
        ("OnDisable", HookMask.Disable),
        ("OnDestroy", HookMask.Destroy),
        ("OnTriggerEnter", HookMask.TriggerEnter),
        ("OnTriggerStay", HookMask.TriggerStay),
        ("OnTriggerExit", HookMask.TriggerExit),
        ("OnCollisionEnter", HookMask.CollisionEnter),
    };

    /// <summary>
    /// Concurrent first calls may run Find twice for one type; both get the same mask.
    /// </summary>
    public static HookMask For(Type type) => Cache.GetOrAdd(type, Find);

    private static HookMask Find(Type type)
    {
        HookMask mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach ((string name, HookMask hook) in Hooks)
        {
            foreach (MethodInfo method in type.GetMethods(flags))
            {
                // An override inherited from an intermediate class counts, but a same-named method
                // declared with new does not, as its base definition is itself. Overriding OnStart
                // and OnUpdate gives 4 | 16 = 20.
                if (method.Name == name && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
                    && method.DeclaringType != typeof(Behaviour))
                {
                    mask |= hook;
                    break;
                }
            }
        }
        return mask;
    }
}
