using System.Collections.Concurrent;
using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>The fields a content file may set on a type, by their JSON name. They are the type's settings, the same
/// rule Instantiate copies by (public fields and fields marked [Setting], never names starting with '_'), plus the
/// auto-properties of [Serializable] records and of structs, named in JSON after the property.</summary>
internal sealed class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentFields> Cache = new();

    private readonly Dictionary<string, FieldInfo> _byName = new(StringComparer.Ordinal);

    private ContentFields(Type type)
    {
        var names = new List<string>();
        foreach (FieldInfo field in AllFields(type))
        {
            string? name = JsonName(field);
            // A field hidden by a derived class keeps the derived one, which is listed first.
            if (name is not null && _byName.TryAdd(name, field))
            {
                names.Add(name);
            }
        }
        Names = string.Join(", ", names);
    }

    /// <summary>The settable names, comma separated, for error messages.</summary>
    public string Names { get; }

    public static ContentFields For(Type type) => Cache.GetOrAdd(type, static t => new ContentFields(t));

    public bool TryGet(string name, out FieldInfo field) => _byName.TryGetValue(name, out field!);

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    private static string? JsonName(FieldInfo field)
    {
        string name = field.Name;
        bool backingField = name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal);
        if (FieldCopiers.IsSetting(field))
        {
            return backingField ? PropertyName(name) : name;
        }
        if (backingField && !field.IsStatic && !field.IsDefined(typeof(NonSerializedAttribute)) && IsRecordLike(field.DeclaringType!))
        {
            string property = PropertyName(name);
            return property.StartsWith('_') ? null : property;
        }
        return null;
    }

    /// <summary>Records (init-only properties) and structs keep their data in auto-property backing fields.</summary>
    private static bool IsRecordLike(Type owner)
        => !typeof(EngineObject).IsAssignableFrom(owner)
           && (owner.IsValueType || owner.IsDefined(typeof(SerializableAttribute), false));

    private static string PropertyName(string backingFieldName) => backingFieldName[1..backingFieldName.IndexOf('>')];

    private static bool IsEngineBase(Type type)
        => type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component)
           || type == typeof(Behaviour) || type == typeof(Asset);
}
