using Raylib_cs;

namespace Dunmarrow.Engine.Raylib;

/// <summary>The window icon, painted by code: a grey-blue funnel on a sky disc.</summary>
internal static class AppIcon
{
    public static RlImage Paint(int size = 64)
    {
        RlImage image = Raylib_cs.Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float centre = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - centre;
                float dy = y - centre;
                float distance = MathF.Sqrt(dx * dx + dy * dy);
                if (distance > size * 0.48f)
                {
                    continue;
                }
                Color color = new(120, 180, 235, 255);
                // The funnel widens towards the top (image y grows downwards) and bands give it a swirl.
                float t = 1f - y / (float)(size - 1);
                float halfWidth = size * (0.06f + 0.3f * t * t);
                float offset = MathF.Sin(t * 9f) * size * 0.04f;
                if (MathF.Abs(dx - offset) < halfWidth && y > size * 0.12f && y < size * 0.9f)
                {
                    bool band = ((int)(t * 10f + dx * 0.15f) & 1) == 0;
                    color = band ? new Color(92, 98, 112, 255) : new Color(150, 156, 168, 255);
                }
                Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, color);
            }
        }
        return image;
    }
}
