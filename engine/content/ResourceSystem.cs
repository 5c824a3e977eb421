/*
 * Turns resource paths and $type names into live objects, from code registrations or from JSON
 * files under the roots. Load, LoadAll and LoadReference look at registered objects first and then
 * go through LoadFile, which answers from the cache or has ContentLoader read the file; that call
 * receives this system, so references can lead back into LoadFile. The nesting is tracked in
 * _loadingFiles and _pending, and the outermost call moves the results to the cache. Unload
 * requests are queued and served at the end of the frame. Nothing here takes a lock, so loads must
 * not overlap on different threads.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>The resource state of one engine run: resource roots, assets and templates registered by code, the cache
/// of loaded files, explicitly registered <c>$type</c> names and value converters. A load is all or nothing: files
/// loaded on the way to a failing file are dropped with it.</summary>
internal sealed class ResourceSystem : EngineSystem
{
    /// <summary>
    /// Absolute directories in search order; for a single load an earlier root hides the same path
    /// in a later one.
    /// </summary>
    private readonly List<string> _roots = new();
    /// <summary>
    /// Keyed by normalized resource path, whereas _cache and _pending are keyed by file path, so
    /// the same resource path under two roots gives two cache entries.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CacheEntry> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _registeredTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<JsonElement, object?>> _converters = new();
    /// <summary>
    /// The files being read right now, outermost first. It works as a stack: LoadFile pushes before
    /// reading and pops in its finally block, and a file found here again means a reference cycle.
    /// </summary>
    private readonly List<string> _loadingFiles = new();
    /// <summary>
    /// Files fully read during the current outermost load but not yet in the cache. It is emptied
    /// when that load ends, whether it succeeded or not.
    /// </summary>
    private readonly Dictionary<string, (string ResourcePath, object Value)> _pending = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _unloadRequests = new();

    public IReadOnlyList<string> Roots => _roots;

    /// <summary>
    /// The cache can stay as it is, because its keys are full file paths and a further root does
    /// not change what they stand for. A root already listed keeps its place in the order.
    /// </summary>
    public void AddRoot(string directory)
    {
        string full = CheckRoot(directory);
        if (!_roots.Contains(full))
        {
            _roots.Add(full);
        }
    }

    public void SetRoots(IEnumerable<string> directories)
    {
        ArgumentNullException.ThrowIfNull(directories);
        // The new list is checked in full before _roots is touched, so a missing directory throws
        // and leaves the old roots and the cache in place.
        var checkedRoots = new List<string>();
        foreach (string directory in directories)
        {
            string full = CheckRoot(directory);
            if (!checkedRoots.Contains(full))
            {
                checkedRoots.Add(full);
            }
        }
        _roots.Clear();
        _roots.AddRange(checkedRoots);
        // Later loads read their files again, even under a root that was kept, so they return new
        // objects and not the ones handed out before.
        _cache.Clear();
    }

    public string DescribeRoots() => _roots.Count == 0 ? "no roots are set; add one with Resources.AddRoot" : string.Join(", ", _roots);

    public void Register(string path, EngineObject value)
    {
        string normalized = ResourcePaths.Normalize(path, allowEmpty: false);
        ArgumentNullException.ThrowIfNull(value);
        if (!value.IsPresent())
        {
            throw new ArgumentException("Cannot register \"" + normalized + "\": the object was destroyed.", nameof(value));
        }
        if (value is GameObject go && go.Scene is not null)
        {
            throw new ArgumentException("Cannot register \"" + normalized + "\": '" + go.Name + "' is in scene '" + go.Scene.Name
                + "'. Register a template made with GameObject.CreateTemplate.", nameof(value));
        }
        if (value is GameObject { Transform.Parent: not null })
        {
            throw new ArgumentException("Cannot register \"" + normalized + "\": '" + value.Name + "' is not the root of its template.", nameof(value));
        }
        // An entry whose object has been destroyed does not block the path; it is overwritten
        // below. A living one does, unless it is the same object, for which registering again does
        // nothing.
        if (_registered.TryGetValue(normalized, out EngineObject? existing) && existing.IsPresent())
        {
            if (ReferenceEquals(existing, value))
            {
                return;
            }
            throw new InvalidOperationException("Resource path \"" + normalized + "\" is already registered to '" + existing.Name
                + "' (" + existing.GetType().Name + "); register the new object under another path.");
        }
        // An asset that already has a path keeps it, so registering one asset under two paths
        // leaves it reporting the first.
        if (value is Asset asset && asset.ResourcePath.Length == 0)
        {
            asset.ResourcePath = normalized;
        }
        _registered[normalized] = value;
    }

    public void RegisterType(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            throw new ArgumentException("Cannot register \"" + name + "\": " + type.FullName + " is not a concrete type content can create.", nameof(type));
        }
        // Repeating the same pair is harmless; only a different type under a taken name is
        // refused, since content using that name would change its meaning.
        if (_registeredTypes.TryGetValue(name, out Type? existing) && existing != type)
        {
            throw new InvalidOperationException("$type \"" + name + "\" is already registered to " + existing.FullName + "; register " + type.FullName + " under another name.");
        }
        _registeredTypes[name] = type;
    }

    public void RegisterConverter(Type type, Func<JsonElement, object?> read)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        // Unlike RegisterType, a second call for the same type throws even when it passes the same
        // delegate.
        if (!_converters.TryAdd(type, read))
        {
            throw new InvalidOperationException("A content converter for " + type.FullName + " is already registered.");
        }
    }

    public bool TryGetConverter(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Func<JsonElement, object?>? read) => _converters.TryGetValue(type, out read);

    /// <summary>The first object at <paramref name="path"/> (registered first, then the roots in order) that is or
    /// carries a <paramref name="wanted"/>; null when there is none.</summary>
    public object? Load(string path, Type wanted)
    {
        string normalized = ResourcePaths.Normalize(path, allowEmpty: false);
        // A registered object of the wrong kind does not end the search: if Fit finds nothing in
        // it, the roots are still tried.
        if (_registered.TryGetValue(normalized, out EngineObject? registered) && registered.IsPresent() && Fit(registered, wanted) is { } fit)
        {
            return fit;
        }
        foreach (string root in _roots)
        {
            string file = FilePath(root, normalized);
            // A file that loads but does not fit stays cached, and the search moves to the next
            // root. A file that fails to load throws instead, so a broken file is not hidden by a
            // good one in a later root.
            if (File.Exists(file) && Fit(LoadFile(normalized, file, null), wanted) is { } loaded)
            {
                return loaded;
            }
        }
        return null;
    }

    /// <summary>Everything at <paramref name="folder"/> or below it that is or carries a <paramref name="wanted"/>:
    /// registered objects first, then each root in order; paths in ordinal order.</summary>
    public List<object> LoadAll(string folder, Type wanted)
    {
        string normalized = ResourcePaths.Normalize(folder, allowEmpty: true);
        var results = new List<object>();
        var registeredPaths = new List<string>();
        foreach (KeyValuePair<string, EngineObject> pair in _registered)
        {
            if (pair.Value.IsPresent() && ResourcePaths.IsInFolder(pair.Key, normalized))
            {
                registeredPaths.Add(pair.Key);
            }
        }
        // Dictionary order is not dependable, so the paths are sorted to give callers the same
        // result order for the same registrations.
        registeredPaths.Sort(StringComparer.Ordinal);
        foreach (string path in registeredPaths)
        {
            if (Fit(_registered[path], wanted) is { } fit)
            {
                results.Add(fit);
            }
        }

        foreach (string root in _roots)
        {
            var files = new List<(string ResourcePath, string File)>();
            // A folder path can also name a file beside the folder: "Templates" matches both
            // Templates.json and everything under Templates/. The directory scan below would not
            // find the former.
            if (normalized.Length > 0 && File.Exists(FilePath(root, normalized)))
            {
                files.Add((normalized, FilePath(root, normalized)));
            }
            string directory = normalized.Length == 0 ? root : Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar));
            if (Directory.Exists(directory))
            {
                foreach (string file in Directory.EnumerateFiles(directory, "*" + ResourcePaths.Extension, SearchOption.AllDirectories))
                {
                    string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                    // Cuts the extension off, so "Templates/Player.json" becomes
                    // "Templates/Player", the form that Load accepts.
                    string resourcePath = relative[..^ResourcePaths.Extension.Length];
                    // Files whose names could not be requested through Load are left out silently.
                    // For example "a.json.json" yields "a.json", which Check refuses for its
                    // extension.
                    if (ResourcePaths.Check(resourcePath, allowEmpty: false, out _).Length == 0)
                    {
                        files.Add((resourcePath, file));
                    }
                }
            }
            files.Sort(static (a, b) => string.CompareOrdinal(a.ResourcePath, b.ResourcePath));
            foreach ((string resourcePath, string file) in files)
            {
                // Peeking first saves building objects that Fit would reject. Fit still has the
                // last word, as a template may turn out not to carry the wanted component.
                if (!MayHold(file, wanted))
                {
                    continue;
                }
                if (Fit(LoadFile(resourcePath, file, null), wanted) is { } fit)
                {
                    results.Add(fit);
                }
            }
        }
        return results;
    }

    /// <summary>The object a <c>$ref</c> names (registered first, then the first root holding the file), or null.</summary>
    public object? LoadReference(string path, ContentSite site)
    {
        // The path is used as given, without Normalize, so callers must pass the canonical form.
        // No type is asked for either: the first match is returned whatever it is, and judging it
        // is left to the caller.
        if (_registered.TryGetValue(path, out EngineObject? registered) && registered.IsPresent())
        {
            return registered;
        }
        foreach (string root in _roots)
        {
            string file = FilePath(root, path);
            if (File.Exists(file))
            {
                // The site travels along so that an error in the referenced file can be tied to
                // the place that refers to it.
                return LoadFile(path, file, site);
            }
        }
        return null;
    }

    public Type ResolveType(string name, Type expectedBase, string jsonPath, ContentFile file)
    {
        // An explicit registration is final: if its type does not suit the expected base this
        // throws, without trying the type index.
        if (_registeredTypes.TryGetValue(name, out Type? registered))
        {
            if (!expectedBase.IsAssignableFrom(registered))
            {
                throw file.Error(jsonPath, "$type \"" + name + "\" is registered as " + registered.FullName + ", which is not a " + ContentValueReader.TypeName(expectedBase) + ".");
            }
            return registered;
        }
        IReadOnlyList<Type> candidates = ContentTypeIndex.Find(name);
        var fits = new List<Type>();
        foreach (Type candidate in candidates)
        {
            // Filtering by the expected base settles many name clashes. If two loaded types are
            // called Door and only one derives from the expected base, that one is chosen without
            // an ambiguity error.
            if (expectedBase.IsAssignableFrom(candidate) && !candidate.IsAbstract && !candidate.IsInterface && !candidate.ContainsGenericParameters)
            {
                fits.Add(candidate);
            }
        }
        if (fits.Count == 1)
        {
            return fits[0];
        }
        if (fits.Count > 1)
        {
            var names = new List<string>();
            foreach (Type fit in fits)
            {
                names.Add(fit.FullName + " (" + fit.Assembly.GetName().Name + ")");
            }
            // Sorted so that the message reads the same whatever order the index returned.
            names.Sort(StringComparer.Ordinal);
            throw file.Error(jsonPath, "ambiguous $type \"" + name + "\": " + string.Join(", ", names)
                + ". Write the full name or register one with Resources.RegisterType.");
        }
        // Types of that name exist but none passed the filter. The message names the first of
        // them, which tells this case apart from a misspelt name.
        if (candidates.Count > 0)
        {
            throw file.Error(jsonPath, "$type \"" + name + "\" is " + candidates[0].FullName + ", which is not a concrete "
                + ContentValueReader.TypeName(expectedBase) + " as expected here.");
        }
        throw file.Error(jsonPath, "unknown $type \"" + name + "\": no loaded type of that name is a " + ContentValueReader.TypeName(expectedBase)
            + ". Check the spelling (names are case-sensitive) or register it with Resources.RegisterType.");
    }

    /// <summary>
    /// Only queues the request; the work happens in OnFrameEnd, where all requests waiting at that
    /// point share one collection. The caller learns of the end through the returned operation.
    /// </summary>
    public AsyncOperation RequestUnloadUnused()
    {
        var operation = new AsyncOperation();
        _unloadRequests.Add(operation);
        return operation;
    }

    /// <summary>After pending destructions, so objects destroyed this frame no longer hold assets.</summary>
    protected internal override void OnFrameEnd()
    {
        if (_unloadRequests.Count == 0)
        {
            return;
        }
        // A level boundary: the physics pools give back what the last level grew them to.
        if (EngineSystems.TryGet(out PhysicsSystem physics))
        {
            physics.TrimPools();
        }
        ReleaseUnreferenced();
        // The list is copied and cleared before any Finish call, so a request made in response to
        // one waits for the next frame end and does not disturb this loop.
        AsyncOperation[] finished = _unloadRequests.ToArray();
        _unloadRequests.Clear();
        foreach (AsyncOperation operation in finished)
        {
            operation.Finish();
        }
    }

    protected internal override void OnShutdown()
    {
        _cache.Clear();
        _registered.Clear();
        _pending.Clear();
    }

    /// <summary>Loaded files are held strongly; to find the unused ones the cache lets go for one collection and
    /// takes back whatever someone else still holds. Registered objects belong to code and stay.</summary>
    private void ReleaseUnreferenced()
    {
        // Works in three steps: drop the strong references, collect, then restore or remove. An
        // asset held just by another cached object survives only if that object does, so whole
        // unused groups go together.
        foreach (CacheEntry entry in _cache.Values)
        {
            entry.Strong = null;
        }
        // The loop above touches entries and not their values, so no local variable of this method
        // keeps a cached object alive during the collection.
        Collect();
        var released = new List<string>();
        foreach (KeyValuePair<string, CacheEntry> pair in _cache)
        {
            object? value = pair.Value.Weak.Target;
            // A destroyed object is dropped even if someone still holds it, so the next load reads
            // the file afresh.
            if (value is null || (value is EngineObject engineObject && !engineObject.IsPresent()))
            {
                released.Add(pair.Key);
            }
            else
            {
                pair.Value.Strong = value;
            }
        }
        foreach (string file in released)
        {
            _cache.Remove(file);
        }
    }

    // One collection is enough to find them: the cache's weak references are short ones, cleared in the collection
    // that finds their targets unreachable, finalizable or not; waiting for finalizers and collecting again only
    // reclaimed the memory of the few finalizable ones sooner, at the cost of a second full collection of the heap on
    // every level load (10-15 ms on the largest town).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Collect() => GC.Collect();

    /// <summary>
    /// Tries the cache, then _pending, then the cycle test, and only then reads the file. The first
    /// two are keyed by file path alone, so resourcePath and site matter just for a fresh read or
    /// an error.
    /// </summary>
    private object LoadFile(string resourcePath, string filePath, ContentSite? site)
    {
        if (_cache.TryGetValue(filePath, out CacheEntry? entry))
        {
            // Strong is empty only while ReleaseUnreferenced is at work; the weak target covers
            // that span.
            object? cached = entry.Strong ?? entry.Weak.Target;
            if (cached is not null && (cached is not EngineObject engineObject || engineObject.IsPresent()))
            {
                return cached;
            }
            _cache.Remove(filePath);
        }
        // Covers files shared within one load: if A refers to B and C, and both refer to D, D is
        // read for B and taken from here for C, so both get the same object.
        if (_pending.TryGetValue(filePath, out (string, object Value) pending))
        {
            return pending.Value;
        }
        // A file still on the stack has no finished object to return. With A, B and C being read
        // and C referring to B, the index is 1 and the message shows B -> C -> B, leaving out A,
        // which is not part of the loop.
        int cycleStart = _loadingFiles.IndexOf(filePath);
        if (cycleStart >= 0)
        {
            var chain = new List<string>();
            for (int i = cycleStart; i < _loadingFiles.Count; i++)
            {
                chain.Add(_loadingFiles[i]);
            }
            chain.Add(filePath);
            throw new ContentException(site?.FilePath ?? filePath, site?.JsonPath ?? "$", "reference cycle: " + string.Join(" -> ", chain)
                + ". Files cannot refer to each other in a loop; inside a template refer to its own objects with \"#Child/Name\"."
                + ContentFile.DescribeChain(site?.Parent));
        }

        // Must be taken before the push below; afterwards the list is not empty for any call.
        bool outermost = _loadingFiles.Count == 0;
        bool completed = false;
        _loadingFiles.Add(filePath);
        try
        {
            object value = ContentLoader.Read(this, resourcePath, filePath, site);
            _pending[filePath] = (resourcePath, value);
            completed = true;
            return value;
        }
        finally
        {
            // Runs on failure too; a file left on the stack would make a later load of it look
            // like a cycle and stop later loads from counting as outermost.
            _loadingFiles.RemoveAt(_loadingFiles.Count - 1);
            if (outermost)
            {
                // Reached with completed false when the outermost read threw. Nothing is then
                // cached, so no finished file outlives the failed load that asked for it.
                if (completed)
                {
                    foreach (KeyValuePair<string, (string, object Value)> loaded in _pending)
                    {
                        _cache[loaded.Key] = new CacheEntry(loaded.Value.Value);
                    }
                }
                _pending.Clear();
            }
        }
    }

    /// <summary>Whether the file could hold a <paramref name="wanted"/>, judged from its <c>"$type"</c> alone, so a
    /// folder scan does not build every asset of other types. Anything unclear is loaded (and reports its faults).</summary>
    private bool MayHold(string file, Type wanted)
    {
        // A file with a cache entry needs no peek, and the two base types are too broad for the
        // type name to rule anything out.
        if (_cache.ContainsKey(file) || wanted == typeof(object) || wanted == typeof(EngineObject))
        {
            return true;
        }
        string? typeName = ContentTypePeek.RootTypeName(file);
        if (typeName is null)
        {
            return true;
        }
        if (typeName == ContentLoader.TemplateTypeName)
        {
            // Mirrors Fit: a template can answer for GameObject or its bases, for a component
            // type, or for an interface one of its components may implement. If Fit learns to
            // accept more, this must follow, or LoadAll will skip matching files.
            return wanted.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface;
        }
        Type? type = null;
        // Registered names come first, as in ResolveType, so the peek and the real load agree on
        // the type.
        if (_registeredTypes.TryGetValue(typeName, out Type? registered))
        {
            type = registered;
        }
        else
        {
            foreach (Type candidate in ContentTypeIndex.Find(typeName))
            {
                if (typeof(Asset).IsAssignableFrom(candidate) && !candidate.IsAbstract)
                {
                    if (type is not null)
                    {
                        return true; // ambiguous: the load reports it
                    }
                    type = candidate;
                }
            }
        }
        // An unknown name returns true so that the load runs and reports it. For a known type the
        // test is the one Fit would make on the instance, done without building it.
        return type is null || wanted.IsAssignableFrom(type);
    }

    private static object? Fit(object value, Type wanted)
    {
        if (wanted.IsInstanceOfType(value))
        {
            return value;
        }
        // A template that is not itself the wanted type can stand for one of its components; the
        // result is null when it has none.
        if (value is GameObject template && (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface))
        {
            return template.GetComponent(wanted);
        }
        return null;
    }

    /// <summary>
    /// LoadFile uses this string as its cache key, so a change to how it is built must also match
    /// the paths that LoadAll gets from its directory scan.
    /// </summary>
    private static string FilePath(string root, string resourcePath)
        => Path.Combine(root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ResourcePaths.Extension);

    private static string CheckRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        // Made absolute so that a later change of the working directory does not redirect the
        // root, and so that "content" and "./content" count as the same one.
        string full = Path.GetFullPath(directory);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException("Resource root '" + full + "' does not exist; create it or fix the content directory setting.");
        }
        return full;
    }

    /// <summary>
    /// Pairs the reference that keeps a loaded object alive with one that does not, so
    /// ReleaseUnreferenced can let go and still find out whether the object survived.
    /// </summary>
    private sealed class CacheEntry
    {
        public CacheEntry(object value)
        {
            Strong = value;
            // The default constructor makes a short weak reference, which the single collection in
            // Collect relies on; one that tracks resurrection could still return an object
            // awaiting its finalizer.
            Weak = new WeakReference(value);
        }

        public object? Strong { get; set; }

        public WeakReference Weak { get; }
    }
}
