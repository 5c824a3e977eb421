namespace Dunmarrow.Engine;

/// <summary>Components made in advance, while a level loads, for <see cref="GameObject.AddComponent{T}"/> to hand out
/// in play instead of allocating: a town sheds pieces by the thousand and each falling one gets a rigidbody and a
/// timer component. A reserved component is a fresh one that was only constructed earlier (its field initialisers
/// ran then, it has its own instance id and was never attached), so adding it is adding a new component in every
/// respect; the reserve suits types whose construction depends on nothing but their own initialisers. Destroyed
/// components are never handed out again. Main thread only; a fresh engine state starts with an empty reserve.</summary>
public static class ComponentReserve
{
    /// <summary>Components of one type kept at most; a reservation beyond it is refused.</summary>
    public const int Limit = 65536;

    /// <summary>Makes components of type <typeparamref name="T"/> until <paramref name="count"/> wait unused.</summary>
    public static void Reserve<T>(int count) where T : Component, new()
    {
        if (count is < 0 or > Limit)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "ComponentReserve.Reserve<" + typeof(T).Name + "> takes a count from 0 to " + Limit + ".");
        }
        Store<T>.TopUp(count);
    }

    /// <summary>Gives the object's component list room for <paramref name="components"/> more, so that adding them in
    /// play does not grow it (a shed piece gains a rigidbody and a timer on top of the three components it has).</summary>
    public static void MakeRoom(GameObject gameObject, int components)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ArgumentOutOfRangeException.ThrowIfNegative(components);
        List<Component> list = gameObject.ComponentList;
        int wanted = list.Count + components;
        if (list.Capacity < wanted)
        {
            list.Capacity = wanted;
        }
    }

    /// <summary>Components of type <typeparamref name="T"/> waiting to be added.</summary>
    public static int Available<T>() where T : Component, new() => Store<T>.Count;

    /// <summary>A reserved component, or a new one when the reserve is empty.</summary>
    internal static T Take<T>() where T : Component, new() => Store<T>.TryTake(out T? reserved) ? reserved : new T();

    private static class Store<T> where T : Component, new()
    {
        private static readonly Stack<T> Waiting = new();

        static Store()
        {
            StaticResets.Register("ComponentReserve<" + typeof(T).FullName + ">", static () =>
            {
                Waiting.Clear();
                Waiting.TrimExcess();
            });
        }

        public static int Count => Waiting.Count;

        public static void TopUp(int count)
        {
            Waiting.EnsureCapacity(count);
            while (Waiting.Count < count)
            {
                Waiting.Push(new T());
            }
        }

        public static bool TryTake(out T reserved) => Waiting.TryPop(out reserved!);
    }
}
