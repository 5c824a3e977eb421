using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Component queries over ray hits: a hit stands for its rigid body's object when the collider belongs to
/// one, else for the collider's own object.</summary>
public static partial class SceneQueries
{
    /// <summary>For each hit, the first <typeparamref name="T"/> on the hit object (null where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(this IEnumerable<RaycastHit> source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        return SelectFromHits<T>(source);
    }

    public static T FirstComponent<T>(this IEnumerable<RaycastHit> source) where T : class
        => First(source.SelectComponent<T>().WhereNotNull());

    public static T? FirstComponentOrDefault<T>(this IEnumerable<RaycastHit> source) where T : class
        => source.SelectComponent<T>().WhereNotNull().FirstOrDefault();

    private static IEnumerable<T?> SelectFromHits<T>(IEnumerable<RaycastHit> source) where T : class
    {
        foreach (RaycastHit hit in source)
        {
            Rigidbody? body = hit.Rigidbody;
            Transform? hitTransform = body is not null ? body.Transform : hit.Transform;
            yield return hitTransform?.GameObject.GetComponent<T>();
        }
    }
}
