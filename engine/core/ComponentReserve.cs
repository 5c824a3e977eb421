namespace Dunmarrow.Engine;

/// <summary>Components made in advance, while a level loads, for <see cref="GameObject.AddComponent{T}"/> to hand out
/// in play instead of allocating: a town sheds pieces by the thousand and each falling one gets a rigidbody and a
/// timer component. A reserved component is a fresh one that was only constructed earlier (its field initialisers
/// ran then, it has its own instance id and was never attached), so adding it is adding a new component in every
/// respect; the reserve suits types whose construction depends on nothing but their own initialisers. Destroyed
/// components are never handed out again. Main thread only; a fresh engine state starts with an empty reserve.
/// <para>Large reservations are made on a worker thread (a large town reserves thousands of components while its
/// objects are being placed, and the main thread had to make them in between): their ids are taken at the call, in the
/// order they would have been made there, and the first use of the reserve waits for them.</para></summary>
public static class ComponentReserve
{
    /// <summary>Components of one type kept at most; a reservation beyond it is refused.</summary>
    public const int Limit = 65536;

    /// <summary>Reservations of fewer than this many are made at once on the calling thread; starting a worker would
    /// cost more.</summary>
    public const int SmallestBackgroundReservation = 256;

    /// <summary>Makes components of type <typeparamref name="T"/> until <paramref name="count"/> wait unused.</summary>
    public static void Reserve<T>(int count) where T : Component, new()
    {
        if (count is < 0 or > Limit)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "ComponentReserve.Reserve<" + typeof(T).Name + "> takes a count from 0 to " + Limit + ".");
        }
        Store<T>.TopUp(count);
        if (typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            EngineState.Current.Behaviours.ReserveJoining(Math.Min(count, JoiningRoomLimit));
        }
    }

    /// <summary>Reserved behaviours the frame's lists make room for joining at once: bursts of shed pieces reached a
    /// few hundred in a frame (the falling pieces are capped at 400), and room for all of a large town's reserve would
    /// be 100 KB a list.</summary>
    private const int JoiningRoomLimit = 1024;

    /// <summary>Component lists made in advance, with room for <see cref="ListCapacity"/> components: an object whose
    /// list is full when a reserved component is added to it moves to one of them instead of growing its own (a shed
    /// piece has four components when it gains a rigidbody and a timer).</summary>
    public static void ReserveLists(int count)
    {
        if (count is < 0 or > Limit)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "ComponentReserve.ReserveLists takes a count from 0 to " + Limit + ".");
        }
        SpareLists.TopUp(count);
    }

    public const int ListCapacity = 8;

    public static int AvailableLists => SpareLists.Count;

    private static readonly Spares<List<Component>> SpareLists = CreateSpareLists();

    private static Spares<List<Component>> CreateSpareLists()
    {
        var lists = new Spares<List<Component>>(static () => new List<Component>(ListCapacity), takesIds: false);
        StaticResets.Register("ComponentReserve lists", lists.Clear);
        return lists;
    }

    /// <summary>A reserved list holding what <paramref name="full"/> holds, or <paramref name="full"/> itself when none
    /// is left or it would not be larger.</summary>
    internal static List<Component> TakeLargerList(List<Component> full)
    {
        if (full.Count >= ListCapacity || !SpareLists.TryTake(out List<Component>? larger))
        {
            return full;
        }
        larger.AddRange(full);
        return larger;
    }

    /// <summary>Components of type <typeparamref name="T"/> waiting to be added.</summary>
    public static int Available<T>() where T : Component, new() => Store<T>.Count;

    internal static bool TryTake<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? reserved) where T : Component, new()
        => Store<T>.TryTake(out reserved);

    private static class Store<T> where T : Component, new()
    {
        private static readonly Spares<T> Waiting = new(static () => new T(), takesIds: true);

        static Store() => StaticResets.Register("ComponentReserve<" + typeof(T).FullName + ">", Waiting.Clear);

        public static int Count => Waiting.Count;

        public static void TopUp(int count) => Waiting.TopUp(count);

        public static bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? reserved) => Waiting.TryTake(out reserved);
    }

    /// <summary>Things made in advance and handed out last made first; a large top-up is made on a worker, and the
    /// first use after it waits for it. Engine objects take their ids at the top-up, in the order they are made.</summary>
    private sealed class Spares<T> where T : class
    {
        private readonly Stack<T> _waiting = new();
        private readonly Func<T> _make;
        private readonly bool _takesIds;
        private Task<T[]>? _making;

        public Spares(Func<T> make, bool takesIds)
        {
            _make = make;
            _takesIds = takesIds;
        }

        public int Count
        {
            get
            {
                Complete();
                return _waiting.Count;
            }
        }

        public void TopUp(int count)
        {
            Complete();
            int missing = count - _waiting.Count;
            if (missing <= 0)
            {
                return;
            }
            _waiting.EnsureCapacity(count);
            if (missing < SmallestBackgroundReservation)
            {
                for (int i = 0; i < missing; i++)
                {
                    _waiting.Push(_make());
                }
                return;
            }
            int firstId = _takesIds ? EngineObject.ReserveInstanceIds(missing) : 0;
            _making = Task.Run(() => Make(firstId, missing));
        }

        public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? item)
        {
            if (_making is not null)
            {
                Complete();
            }
            return _waiting.TryPop(out item);
        }

        public void Clear()
        {
            Complete();
            _waiting.Clear();
            _waiting.TrimExcess();
        }

        private T[] Make(int firstId, int count)
        {
            var made = new T[count];
            if (_takesIds)
            {
                EngineObject.BeginReservedInstanceIds(firstId, count);
            }
            try
            {
                for (int i = 0; i < made.Length; i++)
                {
                    made[i] = _make();
                }
            }
            finally
            {
                if (_takesIds)
                {
                    EngineObject.EndReservedInstanceIds();
                }
            }
            return made;
        }

        /// <summary>Adds what a worker made, in the order it was made (the ids' order).</summary>
        private void Complete()
        {
            Task<T[]>? making = _making;
            if (making is null)
            {
                return;
            }
            _making = null;
            foreach (T item in making.GetAwaiter().GetResult())
            {
                _waiting.Push(item);
            }
        }
    }
}
