using System.Collections.Concurrent;
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A 64-bit summary of component types, so that searches below an object can skip whole subtrees that hold
/// nothing of the type searched for. Each type that components are or derive from (their classes up to the engine's
/// base classes, and their interfaces) gets one bit, in the order types are first seen; after 64 types bits are
/// shared, which only makes a search look into a subtree it could have skipped. The engine's own base classes and
/// <see cref="object"/> stand for every type.
/// <para>The transform (on every object) and the types a town's pieces are made of (mesh filters and renderers,
/// colliders, rigidbodies) keep their bits to themselves: a type sharing one of them matched every piece, and a search
/// for it walked all of them (the game runs past 64 types, and finding the player beside the largest town took 23 ms
/// instead of 0.2 ms).</para></summary>
internal static class ComponentTypeBits
{
    /// <summary>Every bit: a search for a type every component may be.</summary>
    public const ulong All = ulong.MaxValue;

    private static readonly ConcurrentDictionary<Type, ulong> BitsByType = new();
    private static readonly ConcurrentDictionary<Type, ulong> MasksByComponentType = new();
    private static int _nextBit = -1;

    /// <summary>The bits of the transform and the piece types, taken first; the types seen past the 64th share the others.</summary>
    private static readonly ulong ExclusiveBits = MaskOf(typeof(Transform)) | MaskOf(typeof(MeshFilter)) | MaskOf(typeof(MeshRenderer))
        | MaskOf(typeof(BoxCollider)) | MaskOf(typeof(SphereCollider)) | MaskOf(typeof(CapsuleCollider)) | MaskOf(typeof(Rigidbody));

    /// <summary>The bit a search for <paramref name="type"/> tests.</summary>
    public static ulong Of(Type type)
    {
        if (IsUniversal(type))
        {
            return All;
        }
        return BitsByType.GetOrAdd(type, static _ => NextBit());
    }

    private static ulong NextBit()
    {
        int next = Interlocked.Increment(ref _nextBit);
        if (next < 64)
        {
            return 1UL << next;
        }
        // While the piece types' bits are being handed out ExclusiveBits is still 0 (they are among the first 64).
        ulong shared = ~ExclusiveBits;
        int index = (next - 64) % BitOperations.PopCount(shared);
        for (int bit = 0; bit < 64; bit++)
        {
            if ((shared & (1UL << bit)) != 0 && index-- == 0)
            {
                return 1UL << bit;
            }
        }
        throw new InvalidOperationException("No shared component type bit is left.");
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
