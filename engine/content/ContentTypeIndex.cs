using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>Every content-capable type of the loaded assemblies by simple name (nested types by their own name) and by
/// full name, for resolving <c>"$type"</c>. Content-capable means declared in this engine's assembly or in one that
/// builds on it (references it, directly or through another such assembly): only those can hold assets, components
/// or the plain classes they carry, and listing every type of the runtime's own assemblies cost ~120 ms of start-up.
/// A type from elsewhere can still be named once registered with <c>Resources.RegisterType</c>. Assemblies loaded since
/// the last lookup are added to it; it holds only facts about loaded code, so it is shared by every engine run.</summary>
internal static class ContentTypeIndex
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Seen = new();
    private static readonly HashSet<string> ContentAssemblyNames = new(StringComparer.Ordinal) { typeof(EngineObject).Assembly.GetName().Name! };
    private static readonly List<Assembly> Unrelated = new();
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
                    if (!assembly.IsDynamic && Seen.Add(assembly))
                    {
                        Unrelated.Add(assembly);
                    }
                }
                IndexThoseBuildingOnTheEngine();
                _assemblyCount = assemblies.Length;
            }
            return ByName.TryGetValue(name, out List<Type>? types) ? types : Array.Empty<Type>();
        }
    }

    /// <summary>Moves every assembly that references a content assembly out of the unrelated list and indexes it, until
    /// nothing changes (an assembly may build on one that is listed after it).</summary>
    private static void IndexThoseBuildingOnTheEngine()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = Unrelated.Count - 1; i >= 0; i--)
            {
                Assembly assembly = Unrelated[i];
                if (!BuildsOnContent(assembly))
                {
                    continue;
                }
                Unrelated.RemoveAt(i);
                ContentAssemblyNames.Add(assembly.GetName().Name!);
                Index(ByName, assembly);
                changed = true;
            }
        }
    }

    private static bool BuildsOnContent(Assembly assembly)
    {
        if (ContentAssemblyNames.Contains(assembly.GetName().Name!))
        {
            return true;
        }
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is not null && ContentAssemblyNames.Contains(reference.Name))
            {
                return true;
            }
        }
        return false;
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
