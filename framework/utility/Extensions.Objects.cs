/*
 * Guards reads from scene objects and components with IsPresent, so a lookup on an absent receiver
 * returns null or a given default instead of being attempted. The component overloads go through
 * the component's GameObject, so they search the same object as the GameObject overloads. The type
 * search stands apart: it climbs the BaseType chain by reflection and touches no scene object.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Presence-safe access to scene objects and components, and the search for a closed generic base class.</summary>
public static partial class Extensions
{
    /// <summary><paramref name="getter"/> applied to <paramref name="obj"/> when it is present, else <paramref name="defaultVal"/>.</summary>
    public static TResult? Maybe<TObject, TResult>(this TObject? obj, Func<TObject, TResult> getter, TResult? defaultVal = default)
        where TObject : EngineObject
    {
        // Checked before presence, so a null getter throws even when obj is absent and the getter
        // would not be called.
        ArgumentNullException.ThrowIfNull(getter);
        return obj.IsPresent() ? getter(obj!) : defaultVal;
    }

    public static GameObject? MaybeSceneObject(this Component? component) => component.IsPresent() ? component!.GameObject : null;

    public static Transform? MaybeTransform(this Component? component) => component.IsPresent() ? component!.Transform : null;

    public static Transform? MaybeTransform(this GameObject? gameObject) => gameObject.IsPresent() ? gameObject!.Transform : null;

    public static T? MaybeGetComponent<T>(this GameObject? gameObject) where T : class
        => gameObject.IsPresent() ? gameObject!.GetComponent<T>() : null;

    public static T? MaybeGetComponent<T>(this Component? component) where T : class
        => component.IsPresent() ? component!.GameObject.GetComponent<T>() : null;

    public static Component? MaybeGetComponent(this GameObject? gameObject, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return gameObject.IsPresent() ? gameObject!.GetComponent(componentType) : null;
    }

    public static Component? MaybeGetComponent(this Component? component, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return component.IsPresent() ? component!.GameObject.GetComponent(componentType) : null;
    }

    /// <summary>Walks the base classes of <paramref name="type"/>, itself first, for the first one constructed from
    /// the open generic class <paramref name="targetOpenGenericType"/> (interfaces are not considered).</summary>
    public static bool TryGetClosedGenericAncestorType(this Type type, Type targetOpenGenericType, out Type? found)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(targetOpenGenericType);
        // The walk compares generic definitions, so a closed type such as List<int> could never
        // match; it throws here instead of returning a misleading false.
        if (!targetOpenGenericType.IsGenericTypeDefinition)
        {
            throw new ArgumentException(
                targetOpenGenericType.GetFormattedName() + " is not an open generic type; pass its definition, e.g. typeof(Menu<>).",
                nameof(targetOpenGenericType));
        }
        for (Type? current = type; current is not null; current = current.BaseType)
        {
            // IsGenericType must be tested first, because GetGenericTypeDefinition throws on a
            // non-generic type. With class B : A<int> and target A<>, B is skipped and its base
            // A<int> is found.
            if (current.IsGenericType && current.GetGenericTypeDefinition() == targetOpenGenericType)
            {
                found = current;
                return true;
            }
        }
        found = null;
        return false;
    }
}
