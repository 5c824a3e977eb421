using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Dunmarrow.Engine;

/// <summary>Creates instances of a type through its public parameterless constructor.
/// <para>The runtime's activator calls the constructor's own compiled code: a delegate compiled per type took 0.2-2 ms
/// of machine-code compiling for each new type (about 60 ms over start-up and the largest level's first load, most of
/// it on the main thread), to save some 10 ns a call.</para></summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, bool> Checked = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static object Create(Type type)
    {
        if (!Checked.ContainsKey(type))
        {
            Check(type);
        }
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            // What the constructor threw, as a direct call would have thrown it.
            ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            throw;
        }
    }

    private static void Check(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType)
        {
            throw new InvalidOperationException("Type '" + type.FullName + "' needs a public parameterless constructor to be created by the engine.");
        }
        Checked.TryAdd(type, true);
    }
}
