using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Common.Input;

/// <summary>Broadcasts the followed pointer's travel since it touched down, in inches, to its listeners. Every
/// broadcast walks the listeners from the last to the first, so a listener may remove itself while it is called.</summary>
public class SinglePointerRunnerInputHandler : SinglePointerInputHandler
{
    private readonly List<ISinglePointerRunnerInputListener?> _listeners = new();

    /// <summary>Adds a listener; one added while a pointer is held is told the input has started first.</summary>
    public void AddListener(ISinglePointerRunnerInputListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Input)
        {
            listener.OnInputStart();
        }
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration; one removed while a pointer is held is told the input has ended.</summary>
    public void RemoveListener(ISinglePointerRunnerInputListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Input)
        {
            listener.OnInputEnd();
        }
        _listeners.Remove(listener);
    }

    /// <summary>(position - press position) / dots per inch. A screen that reports no density is taken at the
    /// engine's default density, so drags stay finite.</summary>
    public static Vector2 CalculateCumulativeDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        float dpi = Screen.Dpi;
        if (!(dpi > 0f) || !float.IsFinite(dpi))
        {
            dpi = Screen.DefaultDpi;
        }
        return (eventData.Position - eventData.PressPosition) / dpi;
    }

    protected override void OnSinglePointerDown(PointerEventData eventData)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            _listeners[i]?.OnInputStart();
        }
    }

    protected override void OnSinglePointerDrag(PointerEventData eventData)
    {
        Vector2 cumulative = CalculateCumulativeDrag(eventData);
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            _listeners[i]?.OnDrag(cumulative);
        }
    }

    protected override void OnSinglePointerUp(PointerEventData eventData)
    {
        Vector2 cumulative = CalculateCumulativeDrag(eventData);
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            ISinglePointerRunnerInputListener? listener = _listeners[i];
            if (listener is null)
            {
                continue;
            }
            listener.OnDrag(cumulative);
            listener.OnInputEnd();
        }
    }
}
