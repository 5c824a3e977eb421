namespace Dunmarrow.VoxelGen;

/// <summary>Tornado skins: funnels of one-voxel rings, narrow at the bottom and widening upwards. The shape comes
/// from the radius profile (straight cone, trumpet, bulge), a sway of the ring centres and gaps; the colour from
/// spiral stripes (twisted skins) or horizontal bands.</summary>
internal static class TornadoSkins
{
    /// <param name="height">Number of ring layers.</param>
    /// <param name="bottomRadius">Radius of the lowest ring.</param>
    /// <param name="topRadius">Radius of the top ring.</param>
    /// <param name="profile">Exponent of the radius curve: 1 a straight cone, above 1 a trumpet, below 1 a bulge.</param>
    /// <param name="twist">Turns of the stripes per layer (radians); 0 for plain bands.</param>
    /// <param name="stripes">Number of spiral stripes round the funnel (0 for none).</param>
    /// <param name="coloring">How <paramref name="colors"/> are laid on the funnel.</param>
    /// <param name="bandHeight">Layers per horizontal band, for <see cref="SkinColoring.Bands"/>.</param>
    /// <param name="sway">How far (voxels) the ring centres swing sideways, strongest at the top.</param>
    /// <param name="gapEvery">Leave every n-th stripe open (0 for a closed funnel).</param>
    /// <param name="colors">Band colours in turn, stripe colours in turn, or the gradient from bottom to top.</param>
    public static VoxelGrid Funnel(int height, double bottomRadius, double topRadius, double profile, double twist,
        int stripes, SkinColoring coloring, int bandHeight, double sway, int gapEvery, byte[] colors)
    {
        if (coloring == SkinColoring.Bands && bandHeight < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(bandHeight), bandHeight, "banded skins need a band height of at least 1 layer");
        }
        if (colors.Length == 0)
        {
            throw new ArgumentException("a skin needs at least one colour", nameof(colors));
        }
        int size = (int)Math.Ceiling((topRadius + sway) * 2) + 4;
        var grid = new VoxelGrid(size, size, height);
        double c = size / 2.0;
        for (int z = 0; z < height; z++)
        {
            double t = height == 1 ? 0 : (double)z / (height - 1);
            double radius = bottomRadius + (topRadius - bottomRadius) * Math.Pow(t, profile);
            double cx = c + sway * Math.Sin(t * Math.PI * 1.3) * t;
            double cy = c + sway * 0.5 * Math.Cos(t * Math.PI * 1.1) * t;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                    double distance = Math.Sqrt(dx * dx + dy * dy);
                    bool onRing = radius < 1.0 ? distance < 0.8 : distance <= radius + 0.5 && distance > radius - 0.5;
                    if (!onRing)
                    {
                        continue;
                    }
                    double angle = Math.Atan2(dy, dx) + twist * z;
                    int stripe = stripes > 0 ? (int)Math.Floor((angle / (2 * Math.PI) + 10) * stripes) % stripes : 0;
                    if (gapEvery > 0 && stripe % gapEvery == gapEvery - 1 && z > 1)
                    {
                        continue;
                    }
                    byte color = coloring switch
                    {
                        SkinColoring.Bands => colors[z / bandHeight % colors.Length],
                        SkinColoring.Stripes => colors[stripe % colors.Length],
                        _ => colors[Math.Min(colors.Length - 1, (int)(t * colors.Length))],
                    };
                    grid.Set(x, y, z, color);
                }
            }
        }
        return grid;
    }
}
