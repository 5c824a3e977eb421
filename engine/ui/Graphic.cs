using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A drawable UI element (image, raw image, label): a colour (RGBA 0..1) and whether it catches pointers.
/// One graphic per UI object. Selectables tint it through <see cref="Tint"/> without touching its colour.</summary>
public abstract class Graphic : Behaviour
{
    [Setting] private Vector4 color = Vector4.One;
    [Setting] private bool raycastTarget = true;

    private RectTransform? _rectTransform;

    protected Graphic(bool raycastTargetByDefault)
    {
        raycastTarget = raycastTargetByDefault;
    }

    public Vector4 Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => color.W;
        set => color.W = value;
    }

    /// <summary>Whether pointers hit this graphic (even where it is transparent).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>A colour multiplied over <see cref="Color"/> by the selectable that owns this graphic (pressed, disabled).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    public RectTransform RectTransform => _rectTransform is not null && _rectTransform.IsPresent() ? _rectTransform : (_rectTransform = UiObjects.RequireRectTransform(GameObject));

    protected override void OnCreate() => _ = RectTransform;
}
