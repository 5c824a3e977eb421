namespace Dunmarrow.Engine;

/// <summary>Draws a texture (or a plain colour without one) through a texture rectangle, which may run past 0..1
/// to tile or scroll a texture that repeats.</summary>
public sealed class RawImage : Graphic
{
    [Setting] private Texture2D? texture;
    [Setting] private RectangleF uvRect = new(0f, 0f, 1f, 1f);

    public RawImage()
        : base(raycastTargetByDefault: true)
    {
    }

    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    public RectangleF UvRect
    {
        get => uvRect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                throw new ArgumentException("UV rectangle of raw image '" + Name + "' must be finite, got " + value + ".", nameof(value));
            }
            uvRect = value;
        }
    }
}
