/*
 * Lets hash collections key on instances: both methods bypass the type's own overrides, and the
 * private constructor leaves Default as the shared instance.
 */
using System.Runtime.CompilerServices;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Equality by identity, whatever equality the type itself defines.</summary>
public sealed class ReferenceEqualityComparer<T> : IEqualityComparer<T> where T : class
{
    public static readonly ReferenceEqualityComparer<T> Default = new();

    private ReferenceEqualityComparer()
    {
    }

    public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

    /// <summary>
    /// Stays the same when the object's fields change.
    /// </summary>
    public int GetHashCode(T obj) => RuntimeHelpers.GetHashCode(obj);
}
