using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>One thing to draw. Rectangles are in screen pixels (origin bottom-left) for screen canvases, and in the
/// canvas plane's units for world canvases (the batch's matrix maps them into the world).</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;

    /// <summary>The graphic this item comes from.</summary>
    public Graphic Source;

    /// <summary>Where to draw; already cropped for horizontal and vertical fills and fitted for preserved aspect.</summary>
    public RectangleF Rect;

    /// <summary>RGBA 0..1 with the colour tint and every canvas group's alpha applied.</summary>
    public Vector4 Color;

    /// <summary>The texture to sample; null draws the plain colour.</summary>
    public Texture2D? Texture;

    /// <summary>The part of the texture that covers <see cref="Rect"/> (0..1, origin bottom-left; may run past 1 to repeat).</summary>
    public RectangleF Uv;

    public ImageType ImageType;

    /// <summary>Only <see cref="Engine.FillMethod.Radial360"/> is left for the backend to cut (see <see cref="UiFill.RadialPolygon"/>);
    /// horizontal and vertical fills arrive as a cropped rectangle.</summary>
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Sliced images: the border in the rectangle's units (left, bottom, right, top) and in UV units.</summary>
    public Vector4 SliceBorder;
    public Vector4 SliceUvBorder;
    public bool FillCenter;

    /// <summary>Scissor rectangle when <see cref="Clipped"/>.</summary>
    public RectangleF Clip;
    public bool Clipped;

    /// <summary>Text items: the range of the draw list's text runs.</summary>
    public int FirstTextRun;
    public int TextRunCount;
    public float FontSize;
    public TextAlignment Alignment;
}
