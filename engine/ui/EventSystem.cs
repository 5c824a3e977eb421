using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Routes pointers to the UI at the start of each frame, right after input was sampled: a press goes to
/// the top-most graphic that catches pointers (see <see cref="UiSystem.Raycast"/>) and from there to the first
/// object, itself or up its parents, with a handler for each event: pointer down, begin drag / drag / end drag, up,
/// and click (released on the object it went down on, unless a drag elsewhere took over). Every pointer id has its
/// own state, so several fingers work at once. Handlers must be active and enabled behaviours.</summary>
public sealed class EventSystem : EngineSystem
{
    private readonly List<PointerState> _states = new();
    private int _refreshedFrame = -1;

    public EventSystem()
    {
        // Pointers come from the input system; make sure it samples every frame from now on.
        _ = EngineSystems.Get<InputSystem>();
    }

    public static EventSystem Current => EngineSystems.Get<EventSystem>();

    /// <summary>Runs after the input system, which samples at order -1000.</summary>
    public override int Order => -900;

    /// <summary>How far (screen pixels) a pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True while the pointer is over a graphic that catches pointers, or holds a press that began on one
    /// (so a drag that started on a button never reaches the world). For the mouse (id -1) without a button held,
    /// the hover position is tested. Ask it before letting a press act on the 3D world.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        PointerState? state = Find(pointerId);
        if (state is not null)
        {
            return state.OverUI;
        }
        if (pointerId != Input.MouseLeftPointerId)
        {
            return false;
        }
        UiSystem ui = EnsureRefreshed();
        return ui.Raycast(Input.MousePosition) is not null;
    }

    /// <summary>True when any held or just-released pointer is over the UI.</summary>
    public bool IsAnyPointerOverUI()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].InUse && _states[i].OverUI)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The top-most graphic catching pointers at a screen point, or null.</summary>
    public Graphic? RaycastScreenPoint(Vector2 screenPoint) => EnsureRefreshed().Raycast(screenPoint);

    protected internal override void OnFrameStart()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Ended)
            {
                _states[i].InUse = false;
                _states[i].Ended = false;
            }
        }
        ReadOnlySpan<Pointer> pointers = Input.Pointers;
        if (pointers.Length == 0)
        {
            return;
        }
        UiSystem ui = EnsureRefreshed();
        for (int i = 0; i < pointers.Length; i++)
        {
            Process(ui, pointers[i]);
        }
    }

    protected internal override void OnShutdown() => _states.Clear();

    private void Process(UiSystem ui, in Pointer pointer)
    {
        PointerState? state = Find(pointer.Id);
        if (pointer.PressedThisFrame || state is null)
        {
            state ??= Acquire(pointer.Id);
            if (!pointer.PressedThisFrame)
            {
                // A pointer that went down before the event system existed: only track whether it is over the UI.
                state.OverUI = ui.Raycast(pointer.Position) is not null;
                state.Ended = !pointer.IsHeld;
                return;
            }
            Press(ui, state, pointer);
        }
        PointerEventData data = state.Data;
        data.Delta = pointer.Delta;
        data.Position = pointer.Position;
        if (pointer.Delta != Vector2.Zero)
        {
            Move(state, pointer);
            state.OverUI = state.PressedOnUI || ui.Raycast(pointer.Position) is not null;
        }
        if (pointer.ReleasedThisFrame)
        {
            Release(ui, state, pointer);
        }
    }

    private void Press(UiSystem ui, PointerState state, in Pointer pointer)
    {
        PointerEventData data = state.Data;
        data.Reset(pointer.Id);
        // Handlers see the press at the press position; moves of the same frame follow as a drag.
        data.Position = pointer.PressPosition;
        data.PressPosition = pointer.PressPosition;
        Graphic? hit = ui.Raycast(pointer.PressPosition);
        state.PressedOnUI = hit is not null;
        state.OverUI = hit is not null;
        data.PressRaycast = hit;
        GameObject? hitObject = hit?.GameObject;
        GameObject? down = FindHandler(hitObject, PointerEventKind.Down);
        GameObject? click = FindHandler(hitObject, PointerEventKind.Click);
        state.ClickTarget = click;
        data.PointerPress = down ?? click;
        data.PointerDrag = FindHandler(hitObject, PointerEventKind.Drag);
        data.EligibleForClick = click is not null;
        if (down is not null)
        {
            Dispatch(down, PointerEventKind.Down, data);
        }
    }

    private void Move(PointerState state, in Pointer pointer)
    {
        PointerEventData data = state.Data;
        GameObject? drag = data.PointerDrag;
        if (drag is null || !drag.IsPresent())
        {
            return;
        }
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? DragThreshold : 0f;
            if (Vector2.DistanceSquared(pointer.Position, data.PressPosition) < threshold * threshold)
            {
                return;
            }
            data.Dragging = true;
            Dispatch(drag, PointerEventKind.BeginDrag, data);
            // A drag handled by another object (a list around a button) takes the press over: no click follows.
            if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Dispatch(press, PointerEventKind.Up, data);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        Dispatch(drag, PointerEventKind.Drag, data);
    }

    private void Release(UiSystem ui, PointerState state, in Pointer pointer)
    {
        PointerEventData data = state.Data;
        GameObject? press = data.PointerPress;
        if (press is not null)
        {
            Dispatch(press, PointerEventKind.Up, data);
        }
        if (pointer.Phase != PointerPhase.Canceled && data.EligibleForClick && state.ClickTarget is { } click)
        {
            Graphic? under = ui.Raycast(pointer.Position);
            if (ReferenceEquals(FindHandler(under?.GameObject, PointerEventKind.Click), click))
            {
                Dispatch(click, PointerEventKind.Click, data);
            }
        }
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            Dispatch(drag, PointerEventKind.EndDrag, data);
        }
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        state.ClickTarget = null;
        state.Ended = true;
    }

    private UiSystem EnsureRefreshed()
    {
        UiSystem ui = UiSystem.Current;
        if (_refreshedFrame != Time.FrameCount)
        {
            ui.Refresh();
            _refreshedFrame = Time.FrameCount;
        }
        return ui;
    }

    private PointerState? Find(int pointerId)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].InUse && _states[i].PointerId == pointerId)
            {
                return _states[i];
            }
        }
        return null;
    }

    private PointerState Acquire(int pointerId)
    {
        PointerState? state = null;
        for (int i = 0; i < _states.Count; i++)
        {
            if (!_states[i].InUse)
            {
                state = _states[i];
                break;
            }
        }
        if (state is null)
        {
            state = new PointerState(this);
            _states.Add(state);
        }
        state.InUse = true;
        state.Ended = false;
        state.PointerId = pointerId;
        state.Data.Reset(pointerId);
        return state;
    }

    /// <summary>The object itself or its nearest ancestor with an active, enabled handler of the event.</summary>
    private static GameObject? FindHandler(GameObject? start, PointerEventKind kind)
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour behaviour && behaviour.IsActiveAndEnabled && Handles(behaviour, kind))
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private static bool Handles(Behaviour behaviour, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => behaviour is IPointerDownHandler,
        PointerEventKind.Up => behaviour is IPointerUpHandler,
        PointerEventKind.Click => behaviour is IPointerClickHandler,
        PointerEventKind.BeginDrag => behaviour is IBeginDragHandler,
        PointerEventKind.Drag => behaviour is IDragHandler,
        PointerEventKind.EndDrag => behaviour is IEndDragHandler,
        _ => false,
    };

    /// <summary>Sends the event to every active, enabled handler on the object, in component order.</summary>
    private static void Dispatch(GameObject target, PointerEventKind kind, PointerEventData data)
    {
        if (!target.IsPresent())
        {
            return;
        }
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when behaviour is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case PointerEventKind.Up when behaviour is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case PointerEventKind.Click when behaviour is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case PointerEventKind.BeginDrag when behaviour is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case PointerEventKind.Drag when behaviour is IDragHandler h: h.OnDrag(data); break;
                    case PointerEventKind.EndDrag when behaviour is IEndDragHandler h: h.OnEndDrag(data); break;
                }
            }
            catch (Exception exception) when (!EngineState.Current.RethrowExceptions)
            {
                Log.Exception(exception);
            }
        }
    }
}
