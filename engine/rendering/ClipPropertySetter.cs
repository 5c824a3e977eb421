/*
 * Turns a type and member name into a delegate that writes a sampled Vector4 into an object. For
 * looks the pair up in a cache; on a miss, Compile resolves the member by reflection and builds an
 * expression tree, so later calls only run the stored delegate. FindComponentType supplies the
 * type for a name through a second cache, filled by Search. Both caches are static and have no
 * removal, so entries last for the life of the process.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>Writes a sampled clip value into a component field or property through a delegate compiled once per
/// type and member, so playing clips neither reflects nor boxes.</summary>
internal static class ClipPropertySetter
{
    /// <summary>
    /// Keyed by the member name exactly as given, so "localScale" and "LocalScale" get separate
    /// delegates for one member. When Compile throws, nothing is stored and the next call throws
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object, Vector4>> Setters = new();
    /// <summary>
    /// A null result is stored too, so asking again for an unknown name does not rescan the
    /// assemblies.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> ComponentTypes = new();

    public const string GameObjectComponent = "GameObject";

    public static Action<object, Vector4> For(Type type, string member) => Setters.GetOrAdd((type, member), Compile);

    /// <summary>The component type with this name or full name, or null.</summary>
    public static Type? FindComponentType(string name) => ComponentTypes.GetOrAdd(name, Search);

    private static Action<object, Vector4> Compile((Type Type, string Member) key)
    {
        (Type type, string member) = key;
        // Activation goes through a method call, which the member lookup below cannot bind, so it
        // is handled here; this name check is case-sensitive, unlike that lookup.
        if (type == typeof(GameObject))
        {
            if (member != "Active")
            {
                throw new InvalidOperationException("Clip curves on a GameObject can animate only \"Active\", not \"" + member + "\".");
            }
            return static (target, value) => ((GameObject)target).SetActive(value.X > 0.5f);
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        PropertyInfo? property = type.GetProperty(member, flags);
        // A writable property wins over a field; a read-only one falls through to the field
        // search.
        MemberInfo? found = property is not null && property.CanWrite ? property : null;
        found ??= type.GetField(member, flags);
        // NonPublic lets the search reach private fields, so this keeps only those marked with
        // SettingAttribute and rejects readonly ones.
        if (found is FieldInfo field && (field.IsInitOnly || (!field.IsPublic && field.GetCustomAttribute<SettingAttribute>() is null)))
        {
            found = null;
        }
        if (found is null)
        {
            throw new InvalidOperationException("Clip curve: " + type.Name + " has no settable property or public field \"" + member
                + "\". Use a writable property or a public field of the component.");
        }
        Type memberType = found is PropertyInfo p ? p.PropertyType : ((FieldInfo)found).FieldType;
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(Vector4), "value");
        Expression x = Expression.Field(value, nameof(Vector4.X));
        Expression y = Expression.Field(value, nameof(Vector4.Y));
        Expression z = Expression.Field(value, nameof(Vector4.Z));
        Expression converted;
        if (memberType == typeof(float))
        {
            converted = x;
        }
        else if (memberType == typeof(Vector2))
        {
            converted = Expression.New(typeof(Vector2).GetConstructor(new[] { typeof(float), typeof(float) })!, x, y);
        }
        else if (memberType == typeof(Vector3))
        {
            converted = Expression.New(typeof(Vector3).GetConstructor(new[] { typeof(float), typeof(float), typeof(float) })!, x, y, z);
        }
        else if (memberType == typeof(Vector4))
        {
            converted = value;
        }
        else if (memberType == typeof(bool))
        {
            converted = Expression.GreaterThan(x, Expression.Constant(0.5f));
        }
        else if (memberType == typeof(int))
        {
            // Rounds first because the conversion alone truncates: 2.9 becomes 3, not 2. Halves go
            // to the even number, so 2.5 gives 2 and 3.5 gives 4.
            converted = Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, x), typeof(int));
        }
        else
        {
            throw new InvalidOperationException("Clip curve: " + type.Name + "." + found.Name + " is a " + memberType.Name
                + "; clips animate float, int, bool, Vector2, Vector3 and Vector4 members.");
        }
        // The delegate takes a plain object, so passing one that is not of this type throws
        // InvalidCastException when it runs.
        Expression owner = Expression.Convert(target, type);
        Expression destination = found is PropertyInfo ? Expression.Property(owner, (PropertyInfo)found) : Expression.Field(owner, (FieldInfo)found);
        return Expression.Lambda<Action<object, Vector4>>(Expression.Assign(destination, converted), target, value).Compile();
    }

    private static Type? Search(string name)
    {
        if (name == GameObjectComponent)
        {
            return typeof(GameObject);
        }
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException exception)
            {
                // Types holds null for each type that failed to load; dropping those lets the rest
                // of the assembly still be searched.
                types = Array.FindAll(exception.Types, t => t is not null)!;
            }
            foreach (Type type in types)
            {
                // The first match in assembly order wins, so components sharing a short name need
                // the full name to be told apart.
                if (typeof(Component).IsAssignableFrom(type) && (type.Name == name || type.FullName == name))
                {
                    return type;
                }
            }
        }
        return null;
    }
}
