using Dunmarrow.Engine;

namespace Dunmarrow.Common.Input;

/// <summary>Follows exactly one pointer on its UI element: the first to go down, until it goes up or the handler is
/// disabled. Other pointers are ignored for their whole life, even after the followed one lifts.</summary>
public abstract class SinglePointerInputHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The id meaning that no pointer is followed.</summary>
    public const int NullPointerID = int.MinValue;

    private int _pointerId = NullPointerID;

    /// <summary>True while a pointer is followed.</summary>
    public bool Input => _pointerId != NullPointerID;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_pointerId != NullPointerID)
        {
            return;
        }
        _pointerId = eventData.PointerId;
        OnSinglePointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerId == _pointerId && _pointerId != NullPointerID)
        {
            OnSinglePointerDrag(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerId != _pointerId || _pointerId == NullPointerID)
        {
            return;
        }
        _pointerId = NullPointerID;
        OnSinglePointerUp(eventData);
    }

    protected abstract void OnSinglePointerDown(PointerEventData eventData);

    protected abstract void OnSinglePointerDrag(PointerEventData eventData);

    protected abstract void OnSinglePointerUp(PointerEventData eventData);

    /// <summary>A handler switched off mid-touch ends the input with an empty event (positions at the origin), so
    /// listeners are never left holding a drag.</summary>
    protected override void OnDisable()
    {
        if (_pointerId != NullPointerID)
        {
            OnPointerUp(new PointerEventData(EventSystem.Current) { PointerId = _pointerId });
        }
    }
}
