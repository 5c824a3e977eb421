using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>State of one copy: the map from originals to their copies, so references inside the copied hierarchy
/// point at the copies and shared plain objects stay shared.</summary>
public sealed class CopyContext
{
    private const int MaximumDepth = 64;

    private readonly Dictionary<object, object> _map;
    private int _depth;

    public CopyContext(int expectedObjects = 0)
    {
        _map = new Dictionary<object, object>(expectedObjects, ReferenceEqualityComparer.Instance);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Map(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an engine object inside the copied hierarchy, or the object itself when it lies outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? Remap<T>(T? original) where T : EngineObject
    {
        if (original is null)
        {
            return null;
        }
        return _map.TryGetValue(original, out object? copy) ? (T)copy : original;
    }

    /// <summary>Copies one value by the rules of its static type: value types and strings as they are, engine objects
    /// remapped, arrays, lists, dictionaries and [Serializable] classes by value, anything else shared.</summary>
    public T CopyValue<T>(T value) => ValueCopier<T>.Copy(value, this);

    internal T[]? CopyArray<T>(T[]? source)
    {
        if (source is null)
        {
            return null;
        }
        if (_map.TryGetValue(source, out object? existing))
        {
            return (T[])existing;
        }
        var copy = new T[source.Length];
        _map[source] = copy;
        Enter();
        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = ValueCopier<T>.Copy(source[i], this);
        }
        _depth--;
        return copy;
    }

    internal List<T>? CopyList<T>(List<T>? source)
    {
        if (source is null)
        {
            return null;
        }
        if (_map.TryGetValue(source, out object? existing))
        {
            return (List<T>)existing;
        }
        var copy = new List<T>(source.Count);
        _map[source] = copy;
        Enter();
        for (int i = 0; i < source.Count; i++)
        {
            copy.Add(ValueCopier<T>.Copy(source[i], this));
        }
        _depth--;
        return copy;
    }

    internal Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? source) where TKey : notnull
    {
        if (source is null)
        {
            return null;
        }
        if (_map.TryGetValue(source, out object? existing))
        {
            return (Dictionary<TKey, TValue>)existing;
        }
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        _map[source] = copy;
        Enter();
        foreach (KeyValuePair<TKey, TValue> pair in source)
        {
            copy[ValueCopier<TKey>.Copy(pair.Key, this)] = ValueCopier<TValue>.Copy(pair.Value, this);
        }
        _depth--;
        return copy;
    }

    internal T? CopyPlain<T>(T? source) where T : class
    {
        if (source is null)
        {
            return null;
        }
        if (_map.TryGetValue(source, out object? existing))
        {
            return (T)existing;
        }
        Type runtimeType = source.GetType();
        object copy = FieldCopiers.CreateInstance(runtimeType);
        _map[source] = copy;
        Enter();
        FieldCopiers.For(runtimeType)(source, copy, this);
        _depth--;
        return (T)copy;
    }

    /// <summary>A value held in a field of an open type (object, an interface): decided by its run-time type.</summary>
    internal object? CopyDynamic(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return Remap(engineObject);
            default:
                return FieldCopiers.IsPlainCopyable(value.GetType()) ? CopyPlain(value) : value;
        }
    }

    private void Enter()
    {
        if (++_depth > MaximumDepth)
        {
            _depth = 0;
            throw new InvalidOperationException("Copy nested deeper than " + MaximumDepth + " levels: a [Serializable] value probably refers to itself.");
        }
    }
}
