/*
 * Writes single parts of a transform, blends it toward targets, and searches its hierarchy. The
 * axis setters read the whole vector, replace one component and assign the vector back, and the
 * MoveLocal helpers go through them. The lerp and slerp helpers start from the transform's current
 * value, store the blend and return it. Tag and layer searches for transforms share the recursive
 * CollectDescendants, while the component searches let the engine fill a list and then filter it
 * in place.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Transform helpers: single-component writes, lerps that apply their result, resets and hierarchy searches.</summary>
public static partial class Extensions
{
    public static void SetLocalPosX(this Transform transform, float x) => transform.LocalPosition = transform.LocalPosition.WithX(x);

    public static void SetLocalPosY(this Transform transform, float y) => transform.LocalPosition = transform.LocalPosition.WithY(y);

    public static void SetLocalPosZ(this Transform transform, float z) => transform.LocalPosition = transform.LocalPosition.WithZ(z);

    public static void SetWorldPosX(this Transform transform, float x) => transform.Position = transform.Position.WithX(x);

    public static void SetWorldPosY(this Transform transform, float y) => transform.Position = transform.Position.WithY(y);

    public static void SetWorldPosZ(this Transform transform, float z) => transform.Position = transform.Position.WithZ(z);

    /// <summary>
    /// MoveTowardsZero limits the step to the distance left, so the axis stops at 0: X = -5 with
    /// delta 2 becomes -3, and X = 1 with delta 2 becomes 0.
    /// </summary>
    public static void MoveLocalXTowardsZero(this Transform transform, float delta)
        => transform.SetLocalPosX(transform.LocalPosition.X.MoveTowardsZero(delta));

    public static void MoveLocalYTowardsZero(this Transform transform, float delta)
        => transform.SetLocalPosY(transform.LocalPosition.Y.MoveTowardsZero(delta));

    public static void MoveLocalZTowardsZero(this Transform transform, float delta)
        => transform.SetLocalPosZ(transform.LocalPosition.Z.MoveTowardsZero(delta));

    /// <summary>
    /// Each call starts from the position the last one stored, so a fixed t closes a share of the
    /// remaining distance: from 0 to 10 with t = 0.5, two calls give 5 and then 7.5.
    /// </summary>
    public static Vector3 LerpPosition(this Transform transform, Vector3 target, float t)
    {
        Vector3 position = LerpClamped(transform.Position, target, t);
        transform.Position = position;
        return position;
    }

    public static Vector3 LerpLocalPosition(this Transform transform, Vector3 target, float t)
    {
        Vector3 position = LerpClamped(transform.LocalPosition, target, t);
        transform.LocalPosition = position;
        return position;
    }

    /// <summary>
    /// Here t goes to EngineMath.Slerp as given, whereas the position and scale helpers clamp it in
    /// LerpClamped first.
    /// </summary>
    public static Quaternion SlerpRotation(this Transform transform, Quaternion target, float t)
    {
        Quaternion rotation = EngineMath.Slerp(transform.Rotation, target, t);
        transform.Rotation = rotation;
        return rotation;
    }

    public static Quaternion SlerpLocalRotation(this Transform transform, Quaternion target, float t)
    {
        Quaternion rotation = EngineMath.Slerp(transform.LocalRotation, target, t);
        transform.LocalRotation = rotation;
        return rotation;
    }

    public static Vector3 LerpLocalScale(this Transform transform, Vector3 target, float t)
    {
        Vector3 scale = LerpClamped(transform.LocalScale, target, t);
        transform.LocalScale = scale;
        return scale;
    }

    /// <summary>
    /// Places the object at the world origin wherever its parent is; the local form below places it
    /// on its parent's origin. Neither one writes the scale.
    /// </summary>
    public static void ResetWorldPosRot(this Transform transform) => transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    public static void ResetLocalPosRot(this Transform transform) => transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>Every descendant (not <paramref name="parent"/> itself) whose object has the tag, each child listed
    /// before its own descendants.</summary>
    public static List<Transform> GetChildsWithTag(this Transform parent, string tag)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var found = new List<Transform>();
        // The layer argument is a filler, since CollectDescendants does not read it when a tag is
        // given.
        CollectDescendants(parent, tag, layer: -1, found);
        return found;
    }

    /// <summary>Every descendant (not <paramref name="parent"/> itself) on the layer, each child listed before its
    /// own descendants.</summary>
    public static List<Transform> GetChildsWithLayer(this Transform parent, int layer)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var found = new List<Transform>();
        // The null tag is what switches CollectDescendants to the layer test. The layer is a layer
        // number compared for equality, not a bit mask.
        CollectDescendants(parent, tag: null, layer, found);
        return found;
    }

    /// <summary>Components of type <typeparamref name="T"/> on the object and its active descendants whose object has
    /// the tag. Rejected entries are swapped out, so the order is not the hierarchy order.</summary>
    public static List<T> GetComponentsInChildrenWithTag<T>(this Component component, string tag) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var found = new List<T>();
        component.GameObject.GetComponentsInChildren(found);
        // The header has no increment because RemoveAtFast swaps another entry into slot i, and
        // that entry must be tested too. Each pass either advances i or shortens the list, so the
        // loop ends.
        for (int i = 0; i < found.Count;)
        {
            if (found[i].GameObject.CompareTag(tag))
            {
                i++;
            }
            else
            {
                found.RemoveAtFast(i);
            }
        }
        return found;
    }

    /// <summary>Components of type <typeparamref name="T"/> on the object and its active descendants on the layer.
    /// Rejected entries are swapped out, so the order is not the hierarchy order.</summary>
    public static List<T> GetComponentsInChildrenWithLayer<T>(this Component component, int layer) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var found = new List<T>();
        component.GameObject.GetComponentsInChildren(found);
        // Advances only past a kept entry, for the same reason as in the tag search: a removal
        // puts an untested entry at i.
        for (int i = 0; i < found.Count;)
        {
            if (found[i].GameObject.Layer == layer)
            {
                i++;
            }
            else
            {
                found.RemoveAtFast(i);
            }
        }
        return found;
    }

    /// <summary>
    /// Clamping t keeps the result between the two ends: from 2 to 10, t = 0.25 gives 4 and t = 1.5
    /// gives 10.
    /// </summary>
    private static Vector3 LerpClamped(Vector3 from, Vector3 to, float t) => from + (to - from) * EngineMath.Clamp01(t);

    /// <summary>
    /// Appends matches to the caller's list, so one list serves the whole recursion. Activity is
    /// not tested, so inactive children are visited as well.
    /// </summary>
    private static void CollectDescendants(Transform parent, string? tag, int layer, List<Transform> found)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            bool matches = tag is not null ? child.GameObject.CompareTag(tag) : child.GameObject.Layer == layer;
            if (matches)
            {
                found.Add(child);
            }
            // Runs whether or not the child matched, so a match below a non-matching child is
            // still found. Coming after the Add, it keeps each child ahead of its descendants.
            CollectDescendants(child, tag, layer, found);
        }
    }
}
