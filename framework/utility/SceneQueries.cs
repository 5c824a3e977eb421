/*
 * Offers two independent kinds of query, neither keeping state between calls. Component queries
 * check their source, then hand it to a private iterator that looks up one element per step; the
 * FirstComponent variants filter out the nulls and stop at the first match. Distance queries give
 * SelectionUtilities.SelectFittest a squared distance and a comparison, and it walks the whole
 * sequence before answering.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Maps sequences of scene objects and components to components of a wanted type, and picks the element
/// closest to or farthest from a point (on equal distances the later element).</summary>
public static partial class SceneQueries
{
    /// <summary>For each component, the first <typeparamref name="T"/> on its object (null where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(this IEnumerable<Component> source) where T : class
    {
        // Checked outside the iterator, whose body does not start until enumeration; inside it, a
        // null source would surface far from the faulty call.
        ArgumentNullException.ThrowIfNull(source);
        return SelectFromComponents<T>(source);
    }

    /// <summary>For each object, its first <typeparamref name="T"/> (null where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(this IEnumerable<GameObject> source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        return SelectFromObjects<T>(source);
    }

    /// <summary>
    /// Throws InvalidOperationException when no element has the component; elements after the first
    /// match are not looked up.
    /// </summary>
    public static T FirstComponent<T>(this IEnumerable<Component> source) where T : class
        => First(source.SelectComponent<T>().WhereNotNull());

    public static T FirstComponent<T>(this IEnumerable<GameObject> source) where T : class
        => First(source.SelectComponent<T>().WhereNotNull());

    /// <summary>
    /// Returns null instead of throwing when no element has the component.
    /// </summary>
    public static T? FirstComponentOrDefault<T>(this IEnumerable<Component> source) where T : class
        => source.SelectComponent<T>().WhereNotNull().FirstOrDefault();

    public static T? FirstComponentOrDefault<T>(this IEnumerable<GameObject> source) where T : class
        => source.SelectComponent<T>().WhereNotNull().FirstOrDefault();

    /// <summary>
    /// Squared distances rank points as true distances do, without a square root. The strict
    /// comparison lets a tie displace the leader: for squared distances 4, 9, 4 the third point
    /// wins, since 4 &lt; 4 is false. An empty source throws.
    /// </summary>
    public static Vector3 SelectClosest(this IEnumerable<Vector3> source, Vector3 reference)
        => source.SelectFittest(point => Vector3.DistanceSquared(reference, point), static (leader, contender) => leader < contender);

    public static Transform SelectClosest(this IEnumerable<Transform> source, Vector3 reference)
        => source.SelectFittest(transform => Vector3.DistanceSquared(reference, transform.Position), static (leader, contender) => leader < contender);

    public static GameObject SelectClosest(this IEnumerable<GameObject> source, Vector3 reference)
        => source.SelectFittest(obj => Vector3.DistanceSquared(reference, obj.Transform.Position), static (leader, contender) => leader < contender);

    /// <summary>
    /// With the comparison reversed, the leader stays only while strictly farther; squared
    /// distances 9, 4, 9 give the third point.
    /// </summary>
    public static Vector3 SelectFarthest(this IEnumerable<Vector3> source, Vector3 reference)
        => source.SelectFittest(point => Vector3.DistanceSquared(reference, point), static (leader, contender) => leader > contender);

    public static Transform SelectFarthest(this IEnumerable<Transform> source, Vector3 reference)
        => source.SelectFittest(transform => Vector3.DistanceSquared(reference, transform.Position), static (leader, contender) => leader > contender);

    public static GameObject SelectFarthest(this IEnumerable<GameObject> source, Vector3 reference)
        => source.SelectFittest(obj => Vector3.DistanceSquared(reference, obj.Transform.Position), static (leader, contender) => leader > contender);

    /// <summary>
    /// Enumerating the result again repeats the lookups, so it reflects components added or removed
    /// in between.
    /// </summary>
    private static IEnumerable<T?> SelectFromComponents<T>(IEnumerable<Component> source) where T : class
    {
        foreach (Component component in source)
        {
            yield return component.GameObject.GetComponent<T>();
        }
    }

    private static IEnumerable<T?> SelectFromObjects<T>(IEnumerable<GameObject> source) where T : class
    {
        foreach (GameObject obj in source)
        {
            yield return obj.GetComponent<T>();
        }
    }

    /// <summary>
    /// Also serves the ray-hit overload of FirstComponent; an empty sequence fails with the same
    /// exception type and message as SelectFittest.
    /// </summary>
    private static T First<T>(IEnumerable<T> source)
    {
        foreach (T element in source)
        {
            return element;
        }
        throw new InvalidOperationException(SelectionUtilities.EmptySequenceMessage);
    }
}
