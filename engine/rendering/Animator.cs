/*
 * Drives property animation for one object from a shared controller. Once a frame AdvanceFrame
 * calls Advance, which binds the controller if needed, enters the default state when there is
 * none, takes at most one transition, moves the state's time on and samples the clip. Bind turns
 * names into indices, trigger ids and property setters held in private arrays, and later calls
 * work on those arrays. Play uses the same Bind, Enter and Sample path to jump directly. Bind has
 * to come first in both, since a change of controller discards the current state.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Plays the states of an <see cref="AnimatorController"/>: each frame after the update phase it takes the
/// first transition whose trigger is set (using the trigger up), then samples the current state's clip onto the
/// animated objects. Triggers are integer ids (<see cref="StringToHash"/>) and stay set until a transition uses them.
/// Disabling resets to the default state unless <see cref="keepStateOnDisable"/>.</summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;

    public float speed = 1f;

    public bool keepStateOnDisable;

    /// <summary>Plays in unscaled time (menus that animate while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>
    /// Holds an id at most once. The order of ids has no effect, because TakeTransition walks the
    /// transitions rather than this list.
    /// </summary>
    private readonly List<int> _triggers = new(4);
    /// <summary>
    /// Indexed like the controller's states; a state without a clip has an empty array.
    /// </summary>
    private Binding[][]? _bindings;
    /// <summary>
    /// This array and the next two run parallel, one entry per transition in controller order. A
    /// from value of -1 means any state.
    /// </summary>
    private int[]? _transitionTriggers;
    private int[]? _transitionFrom;
    private int[]? _transitionTo;
    /// <summary>
    /// The controller the arrays were built from. While it stays the same, Bind returns early, so
    /// states, curves or transitions edited afterwards are not picked up.
    /// </summary>
    private AnimatorController? _boundController;
    /// <summary>
    /// -1 means no state has been entered yet, and the next Advance enters the default one.
    /// </summary>
    private int _state = -1;
    private float _stateTime;
    private bool _resetOnEnable = true;
    /// <summary>
    /// Position in AnimatorList, which maintains it; -1 while not listed.
    /// </summary>
    internal int _listSlot = -1;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Name of the current state, or empty without a controller.</summary>
    public string CurrentStateName => _state >= 0 && controller is not null ? controller.states[_state].name : string.Empty;

    /// <summary>Seconds the current state has played (times its speed).</summary>
    public float CurrentStateTime => _stateTime;

    /// <summary>A stable id for a trigger or state name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261u;
        for (int i = 0; i < name.Length; i++)
        {
            hash = (hash ^ name[i]) * 16777619u;
        }
        return (int)hash;
    }

    public void SetTrigger(int id)
    {
        // Setting a trigger twice before it is used counts once, so a single Remove clears it
        // completely.
        if (!_triggers.Contains(id))
        {
            _triggers.Add(id);
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => _triggers.Remove(id);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Jumps to a state now and applies its first frame.</summary>
    public void Play(string stateName)
    {
        // Binding after Enter would lose the state, because Bind sets _state to -1 when the
        // controller has changed.
        Bind();
        int index = controller!.IndexOfState(stateName);
        if (index < 0)
        {
            throw new ArgumentException("Animator on '" + Name + "': controller '" + controller.Name + "' has no state \"" + stateName + "\".", nameof(stateName));
        }
        Enter(index);
        Sample();
    }

    /// <summary>Advances by <paramref name="seconds"/> now (tests, previews).</summary>
    public void Advance(float seconds)
    {
        if (!Bind())
        {
            return;
        }
        // The default state is entered before transitions are tried, so a waiting trigger can
        // leave it within the same call.
        if (_state < 0)
        {
            EnterDefault();
        }
        // Runs before time is added, so a newly entered state receives this call's seconds.
        // Further triggers wait for the next call.
        TakeTransition();
        AnimatorState state = controller!.states[_state];
        _stateTime += seconds * speed * state.speed;
        AnimationClip? clip = state.clip;
        if (clip is not null && !clip.loop && state.next.Length > 0 && _stateTime >= clip.Length)
        {
            int next = controller.IndexOfState(state.next);
            if (next < 0)
            {
                throw new InvalidOperationException("Animator on '" + Name + "': state \"" + state.name + "\" continues to \"" + state.next
                    + "\", which controller '" + controller.Name + "' does not have.");
            }
            // Time past the end carries over: a 1 s clip at 1.25 s starts the next state at 0.25
            // s. The Sample before Enter writes the old clip's last values, which matters for
            // properties the next clip does not animate. One call follows only one such link.
            float overflow = _stateTime - clip.Length;
            Sample();
            Enter(next);
            _stateTime = overflow;
        }
        Sample();
    }

    protected override void OnEnable()
    {
        // Triggers are cleared on enabling, not on disabling, so those set while disabled are
        // dropped too. With the state kept, both triggers and state time carry on.
        if (_resetOnEnable)
        {
            _state = -1;
            _triggers.Clear();
        }
        RenderWorld.Current.Animators.Add(this);
    }

    protected override void OnDisable()
    {
        RenderWorld.Current.Animators.Remove(this);
        // keepStateOnDisable is read here, so changing it while the animator is disabled does not
        // affect the next enable.
        _resetOnEnable = !keepStateOnDisable;
    }

    internal void AdvanceFrame() => Advance(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void TakeTransition()
    {
        if (_triggers.Count == 0)
        {
            return;
        }
        int[] triggers = _transitionTriggers!;
        for (int i = 0; i < triggers.Length; i++)
        {
            int from = _transitionFrom![i];
            // The from test must come first, since Remove uses the trigger up; swapped, a
            // transition from another state would swallow it. When several transitions match, the
            // earliest in the controller wins. One from any state can also re-enter the current
            // state and restart it.
            if ((from == -1 || from == _state) && _triggers.Remove(triggers[i]))
            {
                Enter(_transitionTo![i]);
                return;
            }
        }
    }

    private void EnterDefault()
    {
        AnimatorController current = controller!;
        int index = current.defaultState.Length == 0 ? 0 : current.IndexOfState(current.defaultState);
        if (index < 0)
        {
            throw new InvalidOperationException("Animator on '" + Name + "': default state \"" + current.defaultState + "\" is not a state of controller '" + current.Name + "'.");
        }
        Enter(index);
    }

    private void Enter(int state)
    {
        _state = state;
        _stateTime = 0f;
    }

    private void Sample()
    {
        // Without a clip nothing is written, and the properties keep their last values.
        AnimationClip? clip = controller!.states[_state].clip;
        if (clip is null)
        {
            return;
        }
        float length = clip.Length;
        float time = _stateTime;
        // Only the local time is wrapped; _stateTime keeps growing. A clip whose keys all lie at 0
        // has no length to wrap by.
        if (clip.loop && length > 0f)
        {
            time = EngineMath.Repeat(time, length);
        }
        Binding[] bindings = _bindings![_state];
        for (int i = 0; i < bindings.Length; i++)
        {
            ref Binding binding = ref bindings[i];
            // Bindings outlive the objects they point to, since they are rebuilt only for another
            // controller, so destroyed targets are passed over here.
            if (binding.Target is EngineObject target && target.IsDestroyed)
            {
                continue;
            }
            binding.Setter(binding.Target, Evaluate(binding.Keys, time));
        }
    }

    /// <summary>
    /// Needs at least one key, sorted by time, which TryBind ensures. Times before the first or
    /// after the last key take that key's value, and this holds a finished clip on its last frame.
    /// </summary>
    private static Vector4 Evaluate(ClipKey[] keys, float time)
    {
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            // The first later key ends the segment, so a.time <= time < b.time. With keys at 0 s
            // and 2 s, time 0.5 gives a fraction of 0.25.
            if (time < keys[i].time)
            {
                ClipKey a = keys[i - 1];
                ClipKey b = keys[i];
                float span = b.time - a.time;
                return span <= 0f ? b.value : Vector4.Lerp(a.value, b.value, (time - a.time) / span);
            }
        }
        return keys[^1].value;
    }

    /// <summary>Resolves the controller's curves against this object once per controller.</summary>
    private bool Bind()
    {
        AnimatorController? current = controller;
        if (current is null || current.states.Count == 0)
        {
            return false;
        }
        if (_boundController == current && _bindings is not null)
        {
            return true;
        }
        _boundController = current;
        // The old index refers to the previous controller's states.
        _state = -1;
        var bindings = new Binding[current.states.Count][];
        var scratch = new List<Binding>();
        for (int s = 0; s < current.states.Count; s++)
        {
            scratch.Clear();
            AnimatorState state = current.states[s];
            if (state.clip is not null)
            {
                foreach (ClipCurve curve in state.clip.curves)
                {
                    if (TryBind(state, curve, out Binding binding))
                    {
                        scratch.Add(binding);
                    }
                }
            }
            bindings[s] = scratch.ToArray();
        }
        int count = current.transitions.Count;
        _transitionTriggers = new int[count];
        _transitionFrom = new int[count];
        _transitionTo = new int[count];
        for (int i = 0; i < count; i++)
        {
            AnimatorTransition transition = current.transitions[i];
            bool any = transition.from.Length == 0 || transition.from == AnimatorTransition.AnyState;
            int from = any ? -1 : current.IndexOfState(transition.from);
            int to = current.IndexOfState(transition.to);
            // IndexOfState also returns -1 for an unknown name, so the any flag must tell that
            // apart from "any state" before -1 is stored.
            if ((!any && from < 0) || to < 0)
            {
                throw new InvalidOperationException("Animator controller '" + current.Name + "': transition " + i + " on trigger \"" + transition.trigger
                    + "\" goes from \"" + transition.from + "\" to \"" + transition.to + "\", but " + (to < 0 ? "\"" + transition.to + "\"" : "\"" + transition.from + "\"")
                    + " is not one of its states.");
            }
            _transitionTriggers[i] = StringToHash(transition.trigger);
            _transitionFrom[i] = from;
            _transitionTo[i] = to;
        }
        _bindings = bindings;
        return true;
    }

    /// <summary>
    /// Missing keys or an unknown component type throw, as they are wrong for any object. A missing
    /// child or component depends on this animator's hierarchy, so it only logs a warning and drops
    /// the curve.
    /// </summary>
    private bool TryBind(AnimatorState state, ClipCurve curve, out Binding binding)
    {
        binding = default;
        string where = "Animator on '" + Name + "', state \"" + state.name + "\": curve " + curve.component + "." + curve.property;
        if (curve.keys.Count == 0)
        {
            throw new InvalidOperationException(where + " has no keys; give it at least one.");
        }
        Type? type = ClipPropertySetter.FindComponentType(curve.component);
        if (type is null)
        {
            throw new InvalidOperationException(where + ": no component type named \"" + curve.component + "\".");
        }
        Transform? target = curve.path.Length == 0 ? Transform : Transform.Find(curve.path);
        if (target is null)
        {
            Log.Warning(where + ": no object at path \"" + curve.path + "\" below '" + Name + "'; the curve is skipped.");
            return false;
        }
        // A GameObject is not one of its own components, so curves on it bind to the object
        // directly.
        object? component = type == typeof(GameObject) ? target.GameObject : target.GameObject.GetComponent(type);
        if (component is null)
        {
            Log.Warning(where + ": '" + target.Name + "' has no " + type.Name + "; the curve is skipped.");
            return false;
        }
        // Sorting a copy leaves the key order in the clip's own list untouched.
        ClipKey[] keys = curve.keys.ToArray();
        Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
        binding = new Binding(component, ClipPropertySetter.For(type, curve.property), keys);
        return true;
    }

    private readonly record struct Binding(object Target, Action<object, Vector4> Setter, ClipKey[] Keys);
}
