using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>How a value of static type <typeparamref name="T"/> is copied; chosen once per type.</summary>
internal static class ValueCopier<T>
{
    public static readonly Func<T, CopyContext, T> Copy = FieldCopiers.ValueCopy<T>();
}

/// <summary>Field copiers: one delegate per type copies every setting (public fields and fields marked
/// <see cref="SettingAttribute"/>, never fields named with a leading underscore) from one instance to another.
/// <para>A type's first copy is made by reflection while a worker emits its copier as IL and compiles it to machine
/// code, which the later copies use. Most component types are copied once or a few times (a level's composer, the
/// player's parts, the perks); compiling each on the main thread at its first copy took 0.2-3 ms a type, 53 ms over
/// the first load of the largest level and the first seconds of its play.</para></summary>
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
        // Two threads meeting a type at once keep the copier stored first; only that one emits.
        var reflected = new ReflectedCopier(type);
        Action<object, object, CopyContext> made = reflected.Copy;
        Action<object, object, CopyContext> stored = Copiers.GetOrAdd(type, made);
        if (ReferenceEquals(stored, made))
        {
            reflected.EmitInBackground();
        }
        return stored;
    }

    /// <summary>Whether <paramref name="type"/>'s copies are made by its emitted copier yet (for tests).</summary>
    internal static bool IsEmitted(Type type)
        => Copiers.TryGetValue(type, out Action<object, object, CopyContext>? copier) && copier.Target is not ReflectedCopier;

    /// <summary>A copier of <paramref name="type"/> by reflection alone, as a type's first copies use (for tests).</summary>
    internal static Action<object, object, CopyContext> Reflected(Type type) => new ReflectedCopier(type).Copy;

    /// <summary>Copies a type's settings by reflection until its emitted copier is ready, by the same rules.</summary>
    private sealed class ReflectedCopier
    {
        private readonly Type _type;
        private readonly FieldInfo[] _fields;
        private readonly Func<object?, CopyContext, object?>?[] _copies;
        private Task? _emitting;

        public ReflectedCopier(Type type)
        {
            _type = type;
            _fields = SettingFields(type).ToArray();
            _copies = new Func<object?, CopyContext, object?>?[_fields.Length];
            for (int i = 0; i < _fields.Length; i++)
            {
                Type fieldType = _fields[i].FieldType;
                // Value types, strings and other shared values are assigned as they are (no conversion); the others
                // are reference types, whose generic helpers share one compiled body.
                _copies[i] = KindOf(fieldType) == CopyKind.AsIs
                    ? null
                    : BoxedCopyMethod.MakeGenericMethod(fieldType).CreateDelegate<Func<object?, CopyContext, object?>>();
            }
        }

        public void Copy(object source, object target, CopyContext context)
        {
            if (_emitting is { IsFaulted: true } failed)
            {
                failed.GetAwaiter().GetResult();
            }
            for (int i = 0; i < _fields.Length; i++)
            {
                FieldInfo field = _fields[i];
                object? value = field.GetValue(source);
                if (_copies[i] is { } copy)
                {
                    value = copy(value, context);
                }
                field.SetValue(target, value);
            }
        }

        public void EmitInBackground() => _emitting = Task.Run(Emit);

        private void Emit()
        {
            Action<object, object, CopyContext> emitted = Compile(_type);
            // One run compiles it to machine code here rather than in the next copy: two instances made without their
            // constructors (which would take instance ids) hold nothing but defaults, so it only copies nulls.
            object from = RuntimeHelpers.GetUninitializedObject(_type);
            object to = RuntimeHelpers.GetUninitializedObject(_type);
            // Never constructed, so never to be finalised either.
            GC.SuppressFinalize(from);
            GC.SuppressFinalize(to);
            emitted(from, to, new CopyContext());
            Copiers[_type] = emitted;
        }
    }

    private static readonly MethodInfo BoxedCopyMethod = typeof(FieldCopiers).GetMethod(nameof(CopyBoxed), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static object? CopyBoxed<T>(object? value, CopyContext context) => ValueCopier<T>.Copy((T)value!, context);

    /// <summary>The copy of values of static type <typeparamref name="T"/>: a generic helper bound to the type, so
    /// nothing is emitted for it.</summary>
    internal static Func<T, CopyContext, T> ValueCopy<T>()
    {
        Type type = typeof(T);
        MethodInfo? method = KindOf(type) switch
        {
            CopyKind.Remap => Helper(nameof(RemapValue)).MakeGenericMethod(type),
            CopyKind.Array => Helper(nameof(CopyArrayValue)).MakeGenericMethod(type.GetElementType()!),
            CopyKind.List => Helper(nameof(CopyListValue)).MakeGenericMethod(type.GetGenericArguments()),
            CopyKind.Dictionary => Helper(nameof(CopyDictionaryValue)).MakeGenericMethod(type.GetGenericArguments()),
            CopyKind.Plain => Helper(nameof(CopyPlainValue)).MakeGenericMethod(type),
            CopyKind.Dynamic => Helper(nameof(CopyDynamicValue)).MakeGenericMethod(type),
            _ => null,
        };
        return method is null ? static (value, _) => value : method.CreateDelegate<Func<T, CopyContext, T>>();
    }

    private static MethodInfo Helper(string name) => typeof(FieldCopiers).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    private static T? RemapValue<T>(T? value, CopyContext context) where T : EngineObject => context.Remap(value);

    private static T[]? CopyArrayValue<T>(T[]? value, CopyContext context) => context.CopyArray(value);

    private static List<T>? CopyListValue<T>(List<T>? value, CopyContext context) => context.CopyList(value);

    private static Dictionary<TKey, TValue>? CopyDictionaryValue<TKey, TValue>(Dictionary<TKey, TValue>? value, CopyContext context)
        where TKey : notnull => context.CopyDictionary(value);

    private static T? CopyPlainValue<T>(T? value, CopyContext context) where T : class => context.CopyPlain(value);

    private static T CopyDynamicValue<T>(T value, CopyContext context) => (T)context.CopyDynamic(value)!;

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

    /// <summary>How a value of static type <paramref name="type"/> is copied.</summary>
    private static CopyKind KindOf(Type type)
    {
        if (IsCopiedAsIs(type))
        {
            return CopyKind.AsIs;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return CopyKind.Remap;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return CopyKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyKind.List;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return CopyKind.Dictionary;
        }
        if (IsPlainCopyable(type))
        {
            return CopyKind.Plain;
        }
        // A sealed class that is neither an engine object nor serializable is shared; an open type (object, an
        // interface, a base class) is decided by the value's run-time type.
        return type.IsSealed ? CopyKind.AsIs : CopyKind.Dynamic;
    }

    /// <summary>The copy context's method that copies a value of static type <paramref name="type"/>, or null when the
    /// value is assigned as it is.</summary>
    private static MethodInfo? CopyMethod(Type type) => KindOf(type) switch
    {
        CopyKind.Remap => RemapMethod.MakeGenericMethod(type),
        CopyKind.Array => CopyArrayMethod.MakeGenericMethod(type.GetElementType()!),
        CopyKind.List => CopyListMethod.MakeGenericMethod(type.GetGenericArguments()),
        CopyKind.Dictionary => CopyDictionaryMethod.MakeGenericMethod(type.GetGenericArguments()),
        CopyKind.Plain => CopyPlainMethod.MakeGenericMethod(type),
        CopyKind.Dynamic => CopyDynamicMethod,
        _ => null,
    };

    private enum CopyKind
    {
        AsIs,
        Remap,
        Array,
        List,
        Dictionary,
        Plain,
        Dynamic,
    }

    /// <summary>A dynamic method that may read and write any field, private and init-only ones included (serializable
    /// records keep their data in init-only fields).</summary>
    public static DynamicMethod NewCopierMethod(string name, Type returnType, Type[] parameters)
        => new(name, returnType, parameters, typeof(FieldCopiers).Module, skipVisibility: true);

    /// <summary>The emitted copier of <paramref name="type"/> (emitted straight as IL: building expression trees
    /// first took as long again).</summary>
    internal static Action<object, object, CopyContext> Compile(Type type)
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
