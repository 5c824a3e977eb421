using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>How a value of static type <typeparamref name="T"/> is copied; chosen once per type.</summary>
internal static class ValueCopier<T>
{
    public static readonly Func<T, CopyContext, T> Copy = Build();

    private static Func<T, CopyContext, T> Build()
    {
        Type type = typeof(T);
        if (FieldCopiers.IsCopiedAsIs(type))
        {
            return static (value, _) => value;
        }
        ParameterExpression value = Expression.Parameter(type, "value");
        ParameterExpression context = Expression.Parameter(typeof(CopyContext), "context");
        Expression body = FieldCopiers.CopyExpression(value, type, context);
        return Expression.Lambda<Func<T, CopyContext, T>>(body, value, context).Compile();
    }
}

/// <summary>Compiled field copiers: one delegate per type copies every setting (public fields and fields marked
/// <see cref="SettingAttribute"/>, never fields named with a leading underscore) from one instance to another.</summary>
internal static class FieldCopiers
{
    // Read on every component copy, on worker threads too (a town's bulk copy): reads take no lock, and a type's
    // compile does not hold up copies of other types.
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Copiers = new();

    private static readonly MethodInfo RemapMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.Remap))!;
    private static readonly MethodInfo CopyArrayMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyArray), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyListMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyList), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyDictionaryMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyDictionary), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyPlainMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyPlain), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SetFieldValueMethod = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;
    private static readonly MethodInfo CopyDynamicMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyDynamic), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Types whose values are copied by plain assignment.</summary>
    public static bool IsCopiedAsIs(Type type)
        => type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type);

    /// <summary>[Serializable] plain classes are copied by value.</summary>
    public static bool IsPlainCopyable(Type type)
        => type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
           && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray && type != typeof(string) && !IsFrameworkCollection(type);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Action<object, object, CopyContext> For(Type type)
    {
        if (Copiers.TryGetValue(type, out Action<object, object, CopyContext>? copier))
        {
            return copier;
        }
        // Two threads compiling the same type keep the copier stored first.
        return Copiers.GetOrAdd(type, Compile(type));
    }

    public static object CreateInstance(Type type)
    {
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return ComponentFactory.Create(type);
        }
        return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>The settings of a type, from the most derived class up to (not including) the engine's base classes.</summary>
    public static List<FieldInfo> SettingFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSetting(field))
                {
                    fields.Add(field);
                }
            }
        }
        return fields;
    }

    public static bool IsSetting(FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)))
        {
            return false;
        }
        string name = field.Name;
        if (name.StartsWith('_'))
        {
            return false;
        }
        if (field.IsInitOnly)
        {
            // Init-only properties of serializable records (positional records) hold their data; plain readonly fields do not.
            return IsAutoPropertyBackingField(name) && field.DeclaringType is { } recordType && IsPlainCopyable(recordType);
        }
        if (field.IsPublic || field.IsDefined(typeof(SettingAttribute)))
        {
            return true;
        }
        // Backing fields of auto-properties on plain serializable classes.
        return IsAutoPropertyBackingField(name) && field.DeclaringType is { } owner && IsPlainCopyable(owner);
    }

    private static bool IsAutoPropertyBackingField(string name) => name.StartsWith('<') && name.EndsWith("k__BackingField", StringComparison.Ordinal);

    public static Expression CopyExpression(Expression value, Type type, ParameterExpression context)
    {
        if (IsCopiedAsIs(type))
        {
            return value;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Expression.Call(context, RemapMethod.MakeGenericMethod(type), value);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Expression.Call(context, CopyArrayMethod.MakeGenericMethod(type.GetElementType()!), value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Expression.Call(context, CopyListMethod.MakeGenericMethod(type.GetGenericArguments()), value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return Expression.Call(context, CopyDictionaryMethod.MakeGenericMethod(type.GetGenericArguments()), value);
        }
        if (IsPlainCopyable(type))
        {
            return Expression.Call(context, CopyPlainMethod.MakeGenericMethod(type), value);
        }
        if (type.IsSealed)
        {
            return value; // a class that is neither an engine object nor serializable: shared
        }
        return Expression.Convert(Expression.Call(context, CopyDynamicMethod, Expression.Convert(value, typeof(object))), type);
    }

    private static Action<object, object, CopyContext> Compile(Type type)
    {
        ParameterExpression source = Expression.Parameter(typeof(object), "source");
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression context = Expression.Parameter(typeof(CopyContext), "context");
        ParameterExpression typedSource = Expression.Variable(type, "from");
        ParameterExpression typedTarget = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        foreach (FieldInfo field in SettingFields(type))
        {
            Expression read = Expression.Field(typedSource, field);
            Expression copied = CopyExpression(read, field.FieldType, context);
            body.Add(field.IsInitOnly
                // Expression trees cannot assign init-only fields; records are classes, so reflection writes in place.
                ? Expression.Call(Expression.Constant(field), SetFieldValueMethod, target, Expression.Convert(copied, typeof(object)))
                : Expression.Assign(Expression.Field(typedTarget, field), copied));
        }
        body.Add(Expression.Empty());
        BlockExpression block = Expression.Block(new[] { typedSource, typedTarget }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, source, target, context).Compile();
    }

    private static bool IsEngineBase(Type type)
        => type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour)
           || type == typeof(Asset);

    private static bool IsFrameworkCollection(Type type)
        => type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>));
}
