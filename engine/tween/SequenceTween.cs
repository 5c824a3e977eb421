/*
 * Plays child tweens and callbacks along one timeline, positioned in seconds from its start. The
 * building methods collect entries and stretch Duration, and are refused once the sequence has
 * started. OnStart then sorts the entries, and Render turns eased progress into a timeline
 * position, drives the children it has reached and fires the callbacks just passed. OnRelease
 * releases the children and empties the list, so the object can be set up for another use.
 */
namespace Dunmarrow.Engine;

/// <summary>A timeline of nested tweens and callbacks. Nested tweens belong to the sequence from the moment they are
/// added: the sequence advances them, and they die and return to the pool with it.</summary>
internal sealed class SequenceTween : TweenCore
{
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Start of the latest tween or interval, which Join reuses. Callbacks leave it alone.
    /// </summary>
    private float _lastAddedTime;
    /// <summary>
    /// Timeline position of the previous completed Render; -1 before the first, so that a callback
    /// at 0 counts as newly passed.
    /// </summary>
    private float _lastTime;

    internal override string Description => "The sequence";

    internal void Setup()
    {
        _lastAddedTime = 0f;
        _lastTime = -1f;
    }

    internal void Append(TweenCore child) => Add(Duration, child);

    /// <summary>Starts with the tween or interval added last.</summary>
    internal void Join(TweenCore child) => Add(_lastAddedTime, child);

    internal void Insert(float time, TweenCore child) => Add(time, child);

    /// <summary>
    /// Adds no entry, only length: after a single 2-second tween, an interval of 1 moves Duration
    /// to 3, so the next Append starts at 3 while a Join starts at 2.
    /// </summary>
    internal void AppendInterval(float seconds)
    {
        RequireBuildable();
        _lastAddedTime = Duration;
        Duration += seconds;
        DurationArgument = Duration;
    }

    internal void InsertCallback(float time, Action callback)
    {
        RequireBuildable();
        _entries.Add(new Entry(time, null, callback));
        if (time > Duration)
        {
            Duration = time;
            DurationArgument = Duration;
        }
    }

    /// <summary>
    /// Walks up from this sequence through its parents, not down into its entries; finding the
    /// candidate there means that adding it would close a loop.
    /// </summary>
    internal bool Contains(TweenCore core)
    {
        for (TweenCore? parent = this; parent is not null; parent = parent.Parent)
        {
            if (ReferenceEquals(parent, core))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Marks every nested tween dead with the sequence, so their handles read inactive too.</summary>
    internal void MarkChildrenDead()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            TweenCore? child = _entries[i].Tween;
            if (child is not null && child.Alive)
            {
                child.Alive = false;
                child.Version++;
                if (child is SequenceTween nested)
                {
                    nested.MarkChildrenDead();
                }
            }
        }
    }

    protected override void OnStart()
    {
        // Stable sort by time, so a jump over several entries runs them in timeline order, equal times in the
        // order they were added.
        for (int i = 1; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].Time > entry.Time)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = entry;
        }
    }

    protected override void Render(float eased, bool fireCallbacks)
    {
        // Easing applies to the whole timeline: eased progress 0.5 in a 4-second sequence is
        // position 2, and a child placed at 1.5 gets Elapsed 0.5.
        float time = eased * Duration;
        int version = Version;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Tween is { } child)
            {
                if (child.Completed || time < entry.Time)
                {
                    continue;
                }
                if (child.TargetObject is not null && !child.TargetObject.IsPresent())
                {
                    continue;
                }
                child.Elapsed = time - entry.Time;
                if (fireCallbacks)
                {
                    child.Goto(child.Elapsed, true);
                }
                else
                {
                    child.GotoEnd();
                }
            }
            else if (fireCallbacks && entry.Time > _lastTime && entry.Time <= time)
            {
                // Runs for entries after _lastTime up to and including time, so a frame that jumps
                // over several runs them all, and a step backwards runs none.
                entry.Callback!();
            }
            // Code run by a child or callback can change this sequence; if Version moved, stop
            // before reading _entries or writing _lastTime again.
            if (Version != version)
            {
                return;
            }
        }
        // Updated even when callbacks are suppressed, so those passed silently do not fire on the
        // next forward step.
        _lastTime = time;
    }

    protected override void OnRelease()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.Release();
        }
        _entries.Clear();
        _lastAddedTime = 0f;
        _lastTime = -1f;
    }

    private void Add(float time, TweenCore child)
    {
        RequireBuildable();
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence position must be zero or more seconds.");
        }
        if (Contains(child))
        {
            throw new InvalidOperationException("A sequence cannot contain itself or the sequence that holds it.");
        }
        if (!child.Alive)
        {
            throw new InvalidOperationException(child.Description + " is no longer active; add a newly created tween.");
        }
        if (child.Parent is not null)
        {
            throw new InvalidOperationException(child.Description + " already belongs to a sequence; a tween can be in one sequence only.");
        }
        if (child.Started || child.Elapsed > 0f)
        {
            throw new InvalidOperationException(child.Description + " has already started; add tweens to a sequence in the frame they are created.");
        }
        if (child.SpeedBased)
        {
            throw new InvalidOperationException(child.Description + " is speed-based, so its length is unknown until it starts; give tweens inside a sequence a duration.");
        }
        if (child.Loops < 0)
        {
            throw new InvalidOperationException(child.Description + " loops forever, so the sequence would never reach what follows; give it a loop count.");
        }
        child.Parent = this;
        child.Paused = false;
        System.NoteNested();
        _entries.Add(new Entry(time, child, null));
        _lastAddedTime = time;
        // Duration is the latest end, not a sum: a span of 1 inserted at 0.5 into a 4-second
        // sequence leaves it at 4.
        float end = time + child.Span;
        if (end > Duration)
        {
            Duration = end;
            DurationArgument = Duration;
        }
    }

    private void RequireBuildable()
    {
        if (!Alive)
        {
            throw new InvalidOperationException("The sequence is no longer active; build a new one.");
        }
        // Entries are sorted once, in OnStart, so one added later could sit out of order.
        if (Started || Elapsed > 0f)
        {
            throw new InvalidOperationException("The sequence has already started; add everything in the frame it is created.");
        }
    }

    /// <summary>
    /// Holds either a tween or a callback; Render takes a null Tween to mean that Callback is set.
    /// </summary>
    private readonly struct Entry
    {
        public Entry(float time, TweenCore? tween, Action? callback)
        {
            Time = time;
            Tween = tween;
            Callback = callback;
        }

        public float Time { get; }

        public TweenCore? Tween { get; }

        public Action? Callback { get; }
    }
}
