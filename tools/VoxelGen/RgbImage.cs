/*
 * Holds a picture as one flat byte array, three bytes per pixel in R, G, B order, filled with a
 * background colour on construction. Blit and FillConvex work out which pixels to touch and pass
 * each one to Set, which does the bounds check and the write. Nothing is blended, so where shapes
 * overlap the later call wins. Pixels hands out the live array, so writing to it changes the
 * picture.
 */
namespace Dunmarrow.VoxelGen;

/// <summary>An 8-bit RGB picture in memory, rows top to bottom.</summary>
internal sealed class RgbImage
{
    public RgbImage(int width, int height, (byte R, byte G, byte B) background)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height + " is not a picture size");
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        for (int i = 0; i < Pixels.Length; i += 3)
        {
            Pixels[i] = background.R;
            Pixels[i + 1] = background.G;
            Pixels[i + 2] = background.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public void Set(int x, int y, (byte R, byte G, byte B) color)
    {
        // Without the x test, x = Width would land on the first pixel of the next row.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return; // shapes may hang over the edge; clipping is what a picture does
        }
        // In a picture 10 wide, (2, 1) gives (1 * 10 + 2) * 3 = 36.
        int i = (y * Width + x) * 3;
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
    }

    /// <summary>Copies another picture in with its top-left corner at (x, y).</summary>
    public void Blit(RgbImage source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            for (int sx = 0; sx < source.Width; sx++)
            {
                int i = (sy * source.Width + sx) * 3;
                Set(x + sx, y + sy, (source.Pixels[i], source.Pixels[i + 1], source.Pixels[i + 2]));
            }
        }
    }

    /// <summary>Fills a convex polygon, pixel centres inside or on its edges, whichever way it winds.</summary>
    public void FillConvex(ReadOnlySpan<(double X, double Y)> corners, (byte R, byte G, byte B) color)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach ((double x, double y) in corners)
        {
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        for (int py = (int)Math.Floor(minY); py <= (int)Math.Ceiling(maxY); py++)
        {
            for (int px = (int)Math.Floor(minX); px <= (int)Math.Ceiling(maxX); px++)
            {
                double cx = px + 0.5, cy = py + 0.5;
                bool anyPositive = false, anyNegative = false;
                for (int i = 0; i < corners.Length; i++)
                {
                    (double ax, double ay) = corners[i];
                    (double bx, double by) = corners[(i + 1) % corners.Length];
                    // The sign tells on which side of the edge a to b the centre lies: for (0, 0)
                    // to (4, 0) and centre (1.5, 0.5) it is 4 * 0.5 - 0 * 1.5 = 2.
                    double cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
                    // The tolerance lets a centre on the edge, give or take rounding, count for
                    // neither side.
                    anyPositive |= cross > 1e-9;
                    anyNegative |= cross < -1e-9;
                }
                // Mixed signs mean outside; this holds only for convex corners listed in order
                // round the outline.
                if (!(anyPositive && anyNegative))
                {
                    Set(px, py, color);
                }
            }
        }
    }
}
