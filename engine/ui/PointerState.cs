namespace Dunmarrow.Engine;

/// <summary>What the event system remembers about one pointer between frames.</summary>
internal sealed class PointerState
{
    public PointerState(EventSystem eventSystem) => Data = new PointerEventData(eventSystem);

    public PointerEventData Data { get; }

    public int PointerId;
    public bool InUse;
    public bool Ended;
    public bool PressedOnUI;
    public bool OverUI;
    public GameObject? ClickTarget;
}
