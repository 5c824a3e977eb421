using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>The screens' shapes and icons, painted by code once at start-up: a white rounded panel and a pill (both
/// 9-sliced, tinted by their images), a coin, a fuel drop, a gift box and a soft glow. Shapes are signed-distance
/// functions sampled 4 times per pixel, so edges stay smooth.</summary>
public sealed class HudSprites
{
    private const int Samples = 2;

    private HudSprites()
    {
        Panel = PaintRounded("HUD panel", 64, 18f);
        Pill = PaintRounded("HUD pill", 64, 31.5f);
        Coin = PaintIcon("HUD coin", 64, CoinColor);
        Fuel = PaintIcon("HUD fuel", 64, FuelColor);
        Gift = PaintIcon("HUD gift", 64, GiftColor);
        Glow = PaintIcon("HUD glow", 64, GlowColor);
    }

    /// <summary>White rounded rectangle, 9-sliced.</summary>
    public Sprite Panel { get; }

    /// <summary>White capsule, 9-sliced: ends stay round at any width.</summary>
    public Sprite Pill { get; }

    public Sprite Coin { get; }

    public Sprite Fuel { get; }

    public Sprite Gift { get; }

    /// <summary>White with alpha falling off from the centre, for halos behind titles and icons.</summary>
    public Sprite Glow { get; }

    public static HudSprites Paint() => new();

    /// <summary>A rounded, 9-sliced panel already in <paramref name="color"/>, for images that swap sprites rather than
    /// tints (selected and unselected cards).</summary>
    public static Sprite PaintRoundedPanel(string name, Vector4 color)
    {
        const int size = 64;
        const float radius = 18f;
        float half = size * 0.5f;
        return Paint(name, size, p =>
        {
            float d = RoundedBox(p - new Vector2(half), new Vector2(half - 0.5f), radius);
            return new Vector4(color.X, color.Y, color.Z, color.W * Coverage(d));
        }, new Vector4(MathF.Ceiling(radius)));
    }

    private static Sprite PaintRounded(string name, int size, float radius)
    {
        float half = size * 0.5f;
        Sprite sprite = Paint(name, size, p =>
        {
            float d = RoundedBox(p - new Vector2(half), new Vector2(half - 0.5f), radius);
            return new Vector4(1f, 1f, 1f, Coverage(d));
        }, new Vector4(MathF.Ceiling(radius)));
        return sprite;
    }

    private static Sprite PaintIcon(string name, int size, Func<Vector2, Vector4> shade)
        // Icons are shaded in a unit space: (-1, -1) bottom-left to (1, 1) top-right; one pixel is 2 / size units.
        => Paint(name, size, p => shade(p / size * 2f - Vector2.One), Vector4.Zero);

    private static Sprite Paint(string name, int size, Func<Vector2, Vector4> shade, Vector4 border)
    {
        var texture = new Texture2D(size, size, name);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        Vector4 c = shade(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples));
                        // Premultiply while averaging, so transparent samples do not darken edges.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                Vector4 color = sum.W > 0f ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
                Write(pixels, (y * size + x) * 4, color);
            }
        }
        texture.SetPixels(pixels);
        return Sprite.Create(texture, new RectangleF(0, 0, size, size), new Vector2(0.5f), Sprite.DefaultPixelsPerUnit, border, name);
    }

    // Distances in the icons' unit space; a sample is "in" where the distance is below zero.
    private const float Edge = 0.035f;

    private static Vector4 CoinColor(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.94f)
        {
            return new Vector4(0.8f, 0.55f, 0.12f, Math.Clamp((0.98f - r) / Edge, 0f, 1f));
        }
        if (r > 0.8f)
        {
            return new Vector4(0.86f, 0.6f, 0.14f, 1f);
        }
        // The face: a lighter upper-left, and a raised bar in the middle.
        float light = 0.5f + 0.5f * Math.Clamp(-p.X * 0.5f + p.Y * 0.7f, -1f, 1f);
        var face = Vector3.Lerp(new Vector3(0.96f, 0.72f, 0.2f), new Vector3(1f, 0.88f, 0.45f), light);
        bool ring = r > 0.62f && r < 0.7f;
        bool bar = MathF.Abs(p.X) < 0.13f && MathF.Abs(p.Y) < 0.42f;
        if (ring || bar)
        {
            face = new Vector3(0.88f, 0.62f, 0.15f);
        }
        return new Vector4(face, 1f);
    }

    private static Vector4 FuelColor(Vector2 p)
    {
        // A drop: a round belly with a cone rising to a point.
        const float bellyY = -0.3f;
        const float bellyRadius = 0.6f;
        const float tipY = 0.95f;
        float belly = Vector2.Distance(p, new Vector2(0f, bellyY)) - bellyRadius;
        float halfWidth = bellyRadius * Math.Clamp((tipY - p.Y) / (tipY - bellyY), 0f, 1f);
        float cone = p.Y >= bellyY ? (MathF.Abs(p.X) - halfWidth) * 0.9f : float.MaxValue;
        float d = MathF.Min(belly, cone);
        float alpha = Math.Clamp(-d / Edge + 0.5f, 0f, 1f);
        var body = new Vector3(0.96f, 0.47f, 0.32f);
        if (Vector2.Distance(p, new Vector2(-0.22f, -0.2f)) < 0.16f)
        {
            body = new Vector3(1f, 0.85f, 0.75f);
        }
        return new Vector4(body, alpha);
    }

    private static Vector4 GiftColor(Vector2 p)
    {
        float body = RoundedBox(p - new Vector2(0f, -0.25f), new Vector2(0.72f, 0.58f), 0.1f);
        float lid = RoundedBox(p - new Vector2(0f, 0.43f), new Vector2(0.85f, 0.2f), 0.08f);
        float bowLeft = Vector2.Distance(p, new Vector2(-0.26f, 0.8f)) - 0.2f;
        float bowRight = Vector2.Distance(p, new Vector2(0.26f, 0.8f)) - 0.2f;
        float d = MathF.Min(MathF.Min(body, lid), MathF.Min(bowLeft, bowRight));
        float alpha = Math.Clamp(-d / Edge + 0.5f, 0f, 1f);
        bool ribbon = MathF.Abs(p.X) < 0.14f || (bowLeft < 0f || bowRight < 0f);
        Vector3 color = ribbon ? new Vector3(0.99f, 0.82f, 0.4f) : lid < 0f ? new Vector3(0.64f, 0.54f, 0.92f) : new Vector3(0.56f, 0.46f, 0.86f);
        return new Vector4(color, alpha);
    }

    private static Vector4 GlowColor(Vector2 p)
    {
        float r = Math.Clamp(p.Length(), 0f, 1f);
        float falloff = 1f - r * r;
        return new Vector4(1f, 1f, 1f, falloff * falloff);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Pixel coverage from a distance in pixels (negative inside).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static void Write(byte[] pixels, int offset, Vector4 color)
    {
        Vector4 bytes = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        pixels[offset] = (byte)bytes.X;
        pixels[offset + 1] = (byte)bytes.Y;
        pixels[offset + 2] = (byte)bytes.Z;
        pixels[offset + 3] = (byte)bytes.W;
    }
}
