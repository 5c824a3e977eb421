namespace Dunmarrow.Engine;

/// <summary>One visible graphic found by the frame's walk of the canvas trees, with what its ancestors apply to it.</summary>
internal struct UiElement
{
    public Graphic Graphic;
    public RectTransform RectTransform;
    /// <summary>In the root canvas's units.</summary>
    public RectangleF Rect;
    public RectangleF Clip;
    public bool Clipped;
    public float GroupAlpha;
    public bool BlocksRaycasts;
}
