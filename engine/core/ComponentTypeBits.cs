using System.Collections.Concurrent;

namespace Dunmarrow.Engine;

/// <summary>A 64-bit summary of component types, so that searches below an object can skip whole subtrees that hold
/// nothing of the type searched for. Each type that components are or derive from (their classes up to the engine's
/// base classes, and their interfaces) gets one bit, in the order types are first seen; after 64 types bits are
/// shared, which only makes a search look into a subtree it could have skipped. The engine's own base classes and
/// <see cref="object"/> stand for every type.</summary>
internal static class ComponentTypeBits
{
    /// <summary>Every bit: a search for a type every component may be.</summary>
    public const ulong All = ulong.MaxValue;

    private static readonly ConcurrentDictionary<Type, ulong> BitsByType = new();
    private static readonly ConcurrentDictionary<Type, ulong> MasksByComponentType = new();
    private static int _nextBit = -1;

    /// <summary>The bit a search for <paramref name="type"/> tests.</summary>
    public static ulong Of(Type type)
    {
        if (IsUniversal(type))
        {
            return All;
        }
        return BitsByType.GetOrAdd(type, static _ => 1UL << (Interlocked.Increment(ref _nextBit) & 63));
    }

    /// <summary>The bits of every type a component of <paramref name="componentType"/> can be found as.</summary>
    public static ulong MaskOf(Type componentType) => MasksByComponentType.GetOrAdd(componentType, static type =>
    {
        ulong mask = 0;
        for (Type? t = type; t is not null && !IsUniversal(t); t = t.BaseType)
        {
            mask |= Of(t);
        }
        foreach (Type contract in type.GetInterfaces())
        {
            mask |= Of(contract);
        }
        return mask;
    });

    private static bool IsUniversal(Type type)
        => type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour);
}

/// <summary>The search bit of <typeparamref name="T"/>, looked up once per type.</summary>
internal static class ComponentTypeBit<T>
{
    public static readonly ulong Value = ComponentTypeBits.Of(typeof(T));
}
