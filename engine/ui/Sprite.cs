using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A rectangle of a texture drawn as one picture: its pixel rectangle (origin bottom-left), its pivot
/// (0..1 inside the rectangle) and a 9-slice border in pixels (left, bottom, right, top) that sliced images keep
/// unscaled.</summary>
public sealed class Sprite : Asset
{
    /// <summary>Pixels of a sprite that make one canvas unit on a canvas with the default reference (100 to 100: 1 to 1).</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's rectangle in texture coordinates (0..1, origin bottom-left).</summary>
    public RectangleF UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Width over height of the sprite's rectangle.</summary>
    public float Aspect => Rect.Height <= 0f ? 1f : Rect.Width / Rect.Height;

    /// <summary>A sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => Create(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, Vector4.Zero, name);

    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        string spriteName = name ?? texture.Name;
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "Sprite '" + spriteName + "' must lie inside its texture '" + texture.Name + "' of " + texture.Width + "x" + texture.Height + " and have a positive size.");
        }
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Sprite '" + spriteName + "' needs a positive pixels-per-unit.");
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), border, "Sprite '" + spriteName + "': the 9-slice border must be non-negative and fit inside the sprite's " + rect.Width + "x" + rect.Height + " pixels.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, spriteName);
    }
}
