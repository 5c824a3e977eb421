/*
 * Paints the perk card and slot artwork pixel by pixel into byte arrays and wraps the textures as
 * sprites. Paint is the way in, since the constructor is private. PaintPanel only supplies a
 * colour function, while PaintRounded works out the rounded shape and calls that function for each
 * pixel; PaintSlot has its own loop for the disc. Both loops store their pixels through Write.
 * Each call to Paint creates four new textures, so share one instance between the builders that
 * need it.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>The sprites of the perk cards and slots, painted by code: rounded card backgrounds (warm for active perks,
/// cool for passive ones) with a 9-slice border, a white rounded bar the fills tint, and a slot disc.</summary>
public sealed class PerkCardSprites
{
    private const int PanelSize = 96;
    /// <summary>
    /// Must stay below half of PanelSize: the corners take 2 × 28 of the 96 pixels, leaving 40 in
    /// the middle to stretch.
    /// </summary>
    private const int PanelRadius = 28;
    private const int BarSize = 32;
    private const int BarRadius = 14;
    private const int SlotSize = 96;

    private PerkCardSprites(Sprite active, Sprite passive, Sprite bar, Sprite slot)
    {
        ActiveBackground = active;
        PassiveBackground = passive;
        Bar = bar;
        Slot = slot;
    }

    public Sprite ActiveBackground { get; }

    public Sprite PassiveBackground { get; }

    /// <summary>White, for tinted tracks and fills.</summary>
    public Sprite Bar { get; }

    /// <summary>A white disc with a darker rim, for the empty slot frame and its filled backing.</summary>
    public Sprite Slot { get; }

    public static PerkCardSprites Paint() => new(
        PaintPanel("Active perk card", new Vector4(0.99f, 0.66f, 0.4f, 1f), new Vector4(0.9f, 0.42f, 0.36f, 1f)),
        PaintPanel("Passive perk card", new Vector4(0.5f, 0.74f, 0.97f, 1f), new Vector4(0.34f, 0.5f, 0.86f, 1f)),
        PaintRounded("Perk level bar", BarSize, BarRadius, static (_, _) => Vector4.One),
        PaintSlot());

    /// <summary>A rounded panel with a top-to-bottom gradient and a light inner border.</summary>
    private static Sprite PaintPanel(string name, Vector4 top, Vector4 bottom)
        => PaintRounded(name, PanelSize, PanelRadius, (x, y) =>
        {
            // Distance in pixels to the nearest side, 0 on the outermost row or column, so values
            // 0 to 4 form a five-pixel border.
            float edge = MathF.Min(MathF.Min(x, PanelSize - 1 - x), MathF.Min(y, PanelSize - 1 - y));
            if (edge < 5f)
            {
                return new Vector4(1f, 0.97f, 0.9f, 1f);
            }
            // Row 0 gets the bottom colour and row 95 the top one, so rows are taken to run
            // upwards.
            return Vector4.Lerp(bottom, top, y / (float)(PanelSize - 1));
        });

    private static Sprite PaintRounded(string name, int size, int radius, Func<int, int, Vector4> color)
    {
        var texture = new Texture2D(size, size, name);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // How far the pixel's centre reaches into a corner zone, and 0 between the zones.
                // With size 96 and radius 28, x = 0 and x = 95 both give 27.5, and x = 40 gives 0.
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                // Fades over one pixel at the arc. Mid-side, 28 - 27.5 + 0.5 gives 1, fully
                // opaque; at the very corner the distance is about 38.9, so the result clamps to
                // 0.
                float alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                Vector4 c = color(x, y);
                Write(pixels, (y * size + x) * 4, new Vector4(c.X, c.Y, c.Z, c.W * alpha));
            }
        }
        texture.SetPixels(pixels);
        // The slice border equals the radius, so the rounded corners lie wholly outside the
        // stretched middle.
        return Sprite.Create(texture, new RectangleF(0, 0, size, size), new Vector2(0.5f), Sprite.DefaultPixelsPerUnit, new Vector4(radius), name);
    }

    private static Sprite PaintSlot()
    {
        var texture = new Texture2D(SlotSize, SlotSize, "Perk slot");
        var pixels = new byte[SlotSize * SlotSize * 4];
        float centre = SlotSize * 0.5f;
        for (int y = 0; y < SlotSize; y++)
        {
            for (int x = 0; x < SlotSize; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre));
                float alpha = Math.Clamp(centre - distance, 0f, 1f);
                // The outer seven pixels form the rim: with a centre of 48, anything farther out
                // than 41 is darkened to 0.75.
                float shade = distance > centre - 7f ? 0.75f : 1f;
                Write(pixels, (y * SlotSize + x) * 4, new Vector4(shade, shade, shade, alpha));
            }
        }
        texture.SetPixels(pixels);
        return Sprite.Create(texture, "Perk slot");
    }

    private static void Write(byte[] pixels, int offset, Vector4 color)
    {
        // Clamping keeps the byte casts in range, and the added half makes them round instead of
        // truncate: 0.5 becomes 128, and 1 becomes 255.5, stored as 255.
        Vector4 bytes = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        pixels[offset] = (byte)bytes.X;
        pixels[offset + 1] = (byte)bytes.Y;
        pixels[offset + 2] = (byte)bytes.Z;
        pixels[offset + 3] = (byte)bytes.W;
    }
}
