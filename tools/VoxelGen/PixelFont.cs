namespace Dunmarrow.VoxelGen;

/// <summary>A 3x5 pixel font for the labels on the contact sheet: lower-case letters, digits and the dash.</summary>
internal static class PixelFont
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz0123456789-";

    // Five rows of three pixels per glyph, top to bottom, '#' lit.
    private static readonly string[] Glyphs =
    {
        ".#. #.# ### #.# #.#", // a
        "##. #.# ##. #.# ##.", // b
        ".## #.. #.. #.. .##", // c
        "##. #.# #.# #.# ##.", // d
        "### #.. ##. #.. ###", // e
        "### #.. ##. #.. #..", // f
        ".## #.. #.# #.# .##", // g
        "#.# #.# ### #.# #.#", // h
        "### .#. .#. .#. ###", // i
        "..# ..# ..# #.# .#.", // j
        "#.# #.# ##. #.# #.#", // k
        "#.. #.. #.. #.. ###", // l
        "#.# ### ### #.# #.#", // m
        "##. #.# #.# #.# #.#", // n
        ".#. #.# #.# #.# .#.", // o
        "##. #.# ##. #.. #..", // p
        ".#. #.# #.# .#. ..#", // q
        "##. #.# ##. #.# #.#", // r
        ".## #.. .#. ..# ##.", // s
        "### .#. .#. .#. .#.", // t
        "#.# #.# #.# #.# ###", // u
        "#.# #.# #.# #.# .#.", // v
        "#.# #.# ### ### #.#", // w
        "#.# #.# .#. #.# #.#", // x
        "#.# #.# .#. .#. .#.", // y
        "### ..# .#. #.. ###", // z
        "### #.# #.# #.# ###", // 0
        ".#. ##. .#. .#. ###", // 1
        "##. ..# .#. #.. ###", // 2
        "##. ..# .#. ..# ##.", // 3
        "#.# #.# ### ..# ..#", // 4
        "### #.. ##. ..# ##.", // 5
        ".## #.. ### #.# ###", // 6
        "### ..# .#. .#. .#.", // 7
        "### #.# ### #.# ###", // 8
        "### #.# ### ..# ##.", // 9
        "... ... ### ... ...", // -
    };

    private static readonly bool[][] Bitmaps = BuildBitmaps();

    /// <summary>Draws the text with its top-left corner at (x, y), each font pixel <paramref name="scale"/> wide;
    /// characters the font lacks are left as a gap.</summary>
    public static void Draw(RgbImage image, string text, int x, int y, int scale, (byte R, byte G, byte B) color)
    {
        foreach (char character in text)
        {
            int glyph = Letters.IndexOf(char.ToLowerInvariant(character), StringComparison.Ordinal);
            if (glyph >= 0)
            {
                bool[] bits = Bitmaps[glyph];
                for (int row = 0; row < 5; row++)
                {
                    for (int column = 0; column < 3; column++)
                    {
                        if (bits[row * 3 + column])
                        {
                            for (int sy = 0; sy < scale; sy++)
                            {
                                for (int sx = 0; sx < scale; sx++)
                                {
                                    image.Set(x + column * scale + sx, y + row * scale + sy, color);
                                }
                            }
                        }
                    }
                }
            }
            x += 4 * scale;
        }
    }

    public static int Width(string text, int scale) => text.Length * 4 * scale - scale;

    private static bool[][] BuildBitmaps()
    {
        var bitmaps = new bool[Glyphs.Length][];
        for (int i = 0; i < Glyphs.Length; i++)
        {
            string pattern = Glyphs[i].Replace(" ", string.Empty, StringComparison.Ordinal);
            if (pattern.Length != 15)
            {
                throw new InvalidOperationException("glyph '" + Letters[i] + "' has " + pattern.Length + " pixels, 15 expected");
            }
            bitmaps[i] = new bool[15];
            for (int p = 0; p < 15; p++)
            {
                bitmaps[i][p] = pattern[p] == '#';
            }
        }
        return bitmaps;
    }
}
