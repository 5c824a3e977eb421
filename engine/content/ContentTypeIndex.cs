using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>Every type of the loaded assemblies by simple name (nested types by their own name) and by full name,
/// for resolving <c>"$type"</c>. Assemblies loaded since the last lookup are added to it (start-up loads dozens one
/// after another, and rebuilding from every assembly each time cost most of the first module load); it holds only
/// facts about loaded code, so it is shared by every engine run.</summary>
internal static class ContentTypeIndex
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Indexed = new();
    private static int _assemblyCount = -1;

    /// <summary>The types named <paramref name="name"/> (simple or full name, '+' or '.' before nested names).</summary>
    public static IReadOnlyList<Type> Find(string name)
    {
        lock (Gate)
        {
            Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != _assemblyCount)
            {
                foreach (Assembly assembly in assemblies)
                {
                    if (!assembly.IsDynamic && Indexed.Add(assembly))
                    {
                        Index(ByName, assembly);
                    }
                }
                _assemblyCount = assemblies.Length;
            }
            return ByName.TryGetValue(name, out List<Type>? types) ? types : Array.Empty<Type>();
        }
    }

    private static void Index(Dictionary<string, List<Type>> byName, Assembly assembly)
    {
        foreach (Type type in TypesOf(assembly))
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
                || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }
            Add(byName, type.Name, type);
            if (type.FullName is { } fullName)
            {
                Add(byName, fullName, type);
                if (type.IsNested)
                {
                    Add(byName, fullName.Replace('+', '.'), type);
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            // Types whose dependencies are missing cannot be content anyway; the rest stay usable.
            return Array.FindAll(partial.Types, static t => t is not null)!;
        }
    }

    private static void Add(Dictionary<string, List<Type>> byName, string name, Type type)
    {
        if (!byName.TryGetValue(name, out List<Type>? list))
        {
            list = new List<Type>(1);
            byName.Add(name, list);
        }
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
