using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Geometry of filled images, shared by the draw list and the backend.</summary>
public static class UiFill
{
    /// <summary>Most points a radial fill's polygon needs: the centre, the start, up to four corners and the end.</summary>
    public const int MaximumRadialPoints = 8;

    /// <summary>Cuts a rectangle for a horizontal or vertical fill; returns the shown part and its UV rectangle.</summary>
    public static void CropLinear(RectangleF rect, RectangleF uv, FillMethod method, int origin, float amount, out RectangleF shownRect, out RectangleF shownUv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float width = rect.Width * amount;
            float uvWidth = uv.Width * amount;
            shownRect = origin == 0 ? rect with { Width = width } : new RectangleF(rect.XMax - width, rect.Y, width, rect.Height);
            shownUv = origin == 0 ? uv with { Width = uvWidth } : new RectangleF(uv.XMax - uvWidth, uv.Y, uvWidth, uv.Height);
            return;
        }
        if (method == FillMethod.Vertical)
        {
            float height = rect.Height * amount;
            float uvHeight = uv.Height * amount;
            shownRect = origin == 0 ? rect with { Height = height } : new RectangleF(rect.X, rect.YMax - height, rect.Width, height);
            shownUv = origin == 0 ? uv with { Height = uvHeight } : new RectangleF(uv.X, uv.YMax - uvHeight, uv.Width, uvHeight);
            return;
        }
        shownRect = rect;
        shownUv = uv;
    }

    /// <summary>The polygon of a radial fill as a fan around the rectangle's centre (point 0): the points, in the
    /// rectangle's units, are written to <paramref name="points"/> and the count is returned (0 when nothing shows).
    /// The UV of a point is its relative place in the rectangle mapped into the item's UV rectangle.</summary>
    public static int RadialPolygon(RectangleF rect, FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (method != FillMethod.Radial360)
        {
            throw new ArgumentException("Radial polygons are for FillMethod.Radial360, got " + method + ".", nameof(method));
        }
        if (points.Length < MaximumRadialPoints)
        {
            throw new ArgumentException("A radial fill needs room for " + MaximumRadialPoints + " points, got " + points.Length + ".", nameof(points));
        }
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }
        Vector2 centre = rect.Center;
        Vector2 half = new(rect.Width * 0.5f, rect.Height * 0.5f);
        // Start angle (counter-clockwise from +X): bottom, right, top, left.
        float start = origin switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => -MathF.PI * 0.5f };
        float direction = clockwise ? -1f : 1f;
        float sweep = amount * MathF.PI * 2f;
        int count = 0;
        points[count++] = centre;
        points[count++] = centre + SquarePoint(start) * half;
        // Corners of the square sit at odd multiples of 45 degrees; add each one the sweep passes.
        float firstCorner = NextCornerAngle(start, direction);
        for (int corner = 0; corner < 4; corner++)
        {
            float angle = firstCorner + direction * corner * MathF.PI * 0.5f;
            if (MathF.Abs(angle - start) >= sweep - 1e-5f)
            {
                break;
            }
            points[count++] = centre + SquarePoint(angle) * half;
        }
        points[count++] = centre + SquarePoint(start + direction * sweep) * half;
        return count;
    }

    /// <summary>Where a ray from the centre at an angle leaves the square [-1, 1]².</summary>
    private static Vector2 SquarePoint(float angle)
    {
        Vector2 d = new(MathF.Cos(angle), MathF.Sin(angle));
        float scale = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * scale;
    }

    private static float NextCornerAngle(float start, float direction)
    {
        const float quarter = MathF.PI * 0.5f;
        float k = (start - quarter * 0.5f) / quarter;
        float index = direction > 0f ? MathF.Floor(k + 1e-4f) + 1f : MathF.Ceiling(k - 1e-4f) - 1f;
        return quarter * 0.5f + index * quarter;
    }
}
