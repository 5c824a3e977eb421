/*
 * Animates one struct value and hands each interpolated result to a setter. Setup stores the
 * delegates and the end value, OnStart settles the start value, and Render blends the two through
 * TOps and writes the result. Whether _state is null decides which pair of delegates is used.
 * OnRelease wipes the instance so that a pooled one can be set up again.
 */
namespace Dunmarrow.Engine;

/// <summary>Retargeting of a value tween without knowing its ops type.</summary>
internal interface IValueTween<T> where T : struct
{
    void ChangeStart(T value);

    void ChangeEnd(T value, bool snapStartValue);
}

/// <summary>A tween of one value from its start to its end, read and written either through plain delegates (user
/// getter and setter) or through static delegates over a state object (transform tweens: no closure to allocate).</summary>
internal sealed class ValueTween<T, TOps> : TweenCore, IValueTween<T>
    where T : struct
    where TOps : struct, ITweenValueOps<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _state;
    private Func<object, T>? _stateGetter;
    private Action<object, T>? _stateSetter;
    private string _what = "";
    private T _start;
    private T _end;
    /// <summary>
    /// Set once _start holds a value, so OnStart does not overwrite a start that was chosen
    /// earlier.
    /// </summary>
    private bool _hasStart;
    private bool _snapping;

    internal override string Description => _state is EngineObject target
        ? "The " + _what + " tween of '" + target.Name + "'"
        : "The tween of a " + typeof(T).Name + " value";

    internal void Setup(Func<T> getter, Action<T> setter, T end, bool snapping)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _snapping = snapping;
    }

    /// <summary><paramref name="what"/> names the animated property in messages ("move", "scale").</summary>
    internal void Setup(object state, Func<object, T> getter, Action<object, T> setter, T end, bool snapping, string what)
    {
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _end = end;
        _snapping = snapping;
        _what = what;
    }

    public void ChangeStart(T value)
    {
        _start = value;
        _hasStart = true;
        RestartPlayback();
    }

    public void ChangeEnd(T value, bool snapStartValue)
    {
        _end = value;
        if (snapStartValue)
        {
            _start = Read();
            _hasStart = true;
        }
        RestartPlayback();
    }

    protected override void OnStart()
    {
        if (!_hasStart)
        {
            _start = Read();
            _hasStart = true;
        }
        // The distance depends on _start, so this has to follow the read above.
        if (SpeedBased)
        {
            ResolveDuration();
        }
    }

    /// <summary>
    /// From 0 to 10, an eased value of 1.1 writes 11, and 0.26 with snapping turns 2.6 into 3.
    /// </summary>
    protected override void Render(float eased, bool fireCallbacks)
    {
        T value = TOps.Lerp(_start, _end, eased);
        if (_snapping)
        {
            value = TOps.Round(value);
        }
        if (_state is null)
        {
            _setter!(value);
        }
        else
        {
            _stateSetter!(_state, value);
        }
    }

    /// <summary>
    /// DurationArgument acts as a speed here: a distance of 10 at 5 per second takes 2 seconds.
    /// </summary>
    protected override float SpeedBasedDuration() => TOps.Distance(_start, _end) / DurationArgument;

    /// <summary>
    /// _what may keep its old text: Description reads it only when there is a state, and the Setup
    /// that stores a state also replaces it.
    /// </summary>
    protected override void OnRelease()
    {
        _getter = null;
        _setter = null;
        _state = null;
        _stateGetter = null;
        _stateSetter = null;
        _start = default;
        _end = default;
        _hasStart = false;
        _snapping = false;
    }

    private T Read() => _state is null ? _getter!() : _stateGetter!(_state);
}
