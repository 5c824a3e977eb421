using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Creates instances of a type through a constructor delegate compiled once per type.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static object Create(Type type) => Constructors.GetOrAdd(type, Compile)();

    private static Func<object> Compile(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType)
        {
            throw new InvalidOperationException("Type '" + type.FullName + "' needs a public parameterless constructor to be created by the engine.");
        }
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
    }
}
