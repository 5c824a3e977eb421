namespace Dunmarrow.Engine;

/// <summary>A MagicaVoxel file in memory: its models and its 256-entry palette (RGBA, one uint per entry with red in
/// the lowest byte; entry 0 is unused, a voxel's colour index points straight into the palette).</summary>
public sealed class VoxFile
{
    public VoxFile(IReadOnlyList<VoxModel> models, uint[] palette, int version)
    {
        Models = models;
        Palette = palette;
        Version = version;
    }

    public IReadOnlyList<VoxModel> Models { get; }

    public uint[] Palette { get; }

    public int Version { get; }

    /// <summary>Red, green, blue and alpha (0-255) of a palette entry.</summary>
    public (byte R, byte G, byte B, byte A) Color(int index)
    {
        uint rgba = Palette[index];
        return ((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
    }

    /// <summary>The palette MagicaVoxel uses when a file has no RGBA chunk: a 6x6x6 colour cube from white down
    /// (blue changing fastest, black left out), then ten-step ramps of red, green, blue and grey.</summary>
    public static uint[] DefaultPalette()
    {
        var palette = new uint[256];
        int index = 1;
        for (int r = 5; r >= 0; r--)
        {
            for (int g = 5; g >= 0; g--)
            {
                for (int b = 5; b >= 0; b--)
                {
                    if (r == 0 && g == 0 && b == 0)
                    {
                        continue;
                    }
                    palette[index++] = Pack(r * 0x33, g * 0x33, b * 0x33);
                }
            }
        }
        int[] ramp = { 0xee, 0xdd, 0xbb, 0xaa, 0x88, 0x77, 0x55, 0x44, 0x22, 0x11 };
        foreach (int level in ramp)
        {
            palette[index++] = Pack(level, 0, 0);
        }
        foreach (int level in ramp)
        {
            palette[index++] = Pack(0, level, 0);
        }
        foreach (int level in ramp)
        {
            palette[index++] = Pack(0, 0, level);
        }
        foreach (int level in ramp)
        {
            palette[index++] = Pack(level, level, level);
        }
        return palette;
    }

    public static uint Pack(int r, int g, int b, int a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);
}
