using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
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
        DynamicMethod method = FieldCopiers.NewCopierMethod("Copy " + type.Name, type, new[] { type, typeof(CopyContext) });
        ILGenerator il = method.GetILGenerator();
        FieldCopiers.EmitCopy(il, type, static il => il.Emit(OpCodes.Ldarg_0), static il => il.Emit(OpCodes.Ldarg_1));
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<T, CopyContext, T>>();
    }
}

/// <summary>Field copiers, emitted once per type: one delegate per type copies every setting (public fields and fields
/// marked <see cref="SettingAttribute"/>, never fields named with a leading underscore) from one instance to another.</summary>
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

    /// <summary>Emits the copy of a value of static type <paramref name="type"/> and leaves it on the stack; the value
    /// is pushed by <paramref name="loadValue"/>, the copy context by <paramref name="loadContext"/>.</summary>
    public static void EmitCopy(ILGenerator il, Type type, Action<ILGenerator> loadValue, Action<ILGenerator> loadContext)
    {
        MethodInfo? copy = CopyMethod(type);
        if (copy is null)
        {
            loadValue(il);
            return;
        }
        loadContext(il);
        loadValue(il);
        il.Emit(OpCodes.Call, copy);
        if (copy == CopyDynamicMethod)
        {
            il.Emit(OpCodes.Castclass, type);
        }
    }

    /// <summary>The copy context's method that copies a value of static type <paramref name="type"/>, or null when the
    /// value is assigned as it is.</summary>
    private static MethodInfo? CopyMethod(Type type)
    {
        if (IsCopiedAsIs(type))
        {
            return null;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return RemapMethod.MakeGenericMethod(type);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return CopyArrayMethod.MakeGenericMethod(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyListMethod.MakeGenericMethod(type.GetGenericArguments());
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return CopyDictionaryMethod.MakeGenericMethod(type.GetGenericArguments());
        }
        if (IsPlainCopyable(type))
        {
            return CopyPlainMethod.MakeGenericMethod(type);
        }
        if (type.IsSealed)
        {
            return null; // a class that is neither an engine object nor serializable: shared
        }
        return CopyDynamicMethod;
    }

    /// <summary>A dynamic method that may read and write any field, private and init-only ones included (serializable
    /// records keep their data in init-only fields).</summary>
    public static DynamicMethod NewCopierMethod(string name, Type returnType, Type[] parameters)
        => new(name, returnType, parameters, typeof(FieldCopiers).Module, skipVisibility: true);

    // Emitted straight as IL: a level's first copies make the copiers of a few dozen types on the main thread, and
    // building them as expression trees took ten times as long (78 ms against 7 ms for the largest level's first load).
    private static Action<object, object, CopyContext> Compile(Type type)
    {
        DynamicMethod method = NewCopierMethod("Copy " + type.Name, typeof(void), new[] { typeof(object), typeof(object), typeof(CopyContext) });
        ILGenerator il = method.GetILGenerator();
        LocalBuilder from = il.DeclareLocal(type);
        LocalBuilder to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (FieldInfo field in SettingFields(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            EmitCopy(il, field.FieldType, il =>
            {
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, field);
            }, static il => il.Emit(OpCodes.Ldarg_2));
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object, CopyContext>>();
    }

    private static bool IsEngineBase(Type type)
        => type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour)
           || type == typeof(Asset);

    private static bool IsFrameworkCollection(Type type)
        => type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>));
}
