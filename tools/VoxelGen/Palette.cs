/*
 * Holds the colours of the voxel models and turns them into the forms other code needs. While the
 * class initialises, each colour field calls Add, which appends a name and RGB value to one shared
 * list and returns the one-based position as the colour's index. Builders store those byte indices
 * in their grids, and the generator later calls ToVoxPalette to write the matching colour table
 * into each model file. Rgb goes the other way, from an index back to its channels. Since list
 * position is the index, declaration order is part of the data.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>The one palette every town model shares: soft, low-saturation pastels, most colours paired with a
/// darker shade for the facets that should read as turned away from the light (back roof slopes, lower leaves,
/// undersides). Indices are handed out in declaration order from 1, so adding a colour at the end keeps every
/// existing file's indices stable.</summary>
internal static class Palette
{
    /// <summary>
    /// Must stay above the colour fields: static initialisers run in textual order, and each Add
    /// call below needs this list to exist already.
    /// </summary>
    private static readonly List<(string Name, int Rgb)> Entries = new();

    // Walls and trim
    public static readonly byte WallCream = Add("wall cream", 0xF0E3C6);
    /// <summary>
    /// The second Add call, so its index is 2 and its list position is 1. Inserting a line above it
    /// would shift this index and all later ones.
    /// </summary>
    public static readonly byte WallCreamShade = Add("wall cream shade", 0xD8C8A6);
    public static readonly byte WallPeach = Add("wall peach", 0xEDCDB6);
    public static readonly byte WallPeachShade = Add("wall peach shade", 0xD4B098);
    public static readonly byte WallSage = Add("wall sage", 0xCBD6BB);
    public static readonly byte WallSageShade = Add("wall sage shade", 0xAFBE9E);
    public static readonly byte WallBlue = Add("wall blue", 0xC6D5DF);
    public static readonly byte WallBlueShade = Add("wall blue shade", 0xA8BBC8);
    public static readonly byte Trim = Add("white trim", 0xF7F3EA);
    /// <summary>
    /// Index 10. The building shells use it for the inner wall layer, and the pitched roofs for the
    /// inner layer of their gables.
    /// </summary>
    public static readonly byte Interior = Add("interior", 0x6B5E55);

    // Roofs
    public static readonly byte Terracotta = Add("terracotta", 0xC98066);
    public static readonly byte TerracottaShade = Add("terracotta shade", 0xAA664F);
    public static readonly byte Slate = Add("slate", 0x7A8893);
    public static readonly byte SlateShade = Add("slate shade", 0x626E78);

    // Wood
    public static readonly byte WoodLight = Add("wood light", 0xCDA982);
    public static readonly byte WoodDark = Add("wood dark", 0x9A7759);
    public static readonly byte Bark = Add("bark", 0x806552);
    public static readonly byte BarkShade = Add("bark shade", 0x675142);

    // Glass and doors
    public static readonly byte Glass = Add("window glass", 0xA9C9DC);
    public static readonly byte GlassShade = Add("window glass shade", 0x88AAC0);
    public static readonly byte Door = Add("door teal", 0x7E9C9A);

    // Greens
    public static readonly byte LeafSage = Add("leaf sage", 0xA9C290);
    public static readonly byte LeafSageShade = Add("leaf sage shade", 0x8BA677);
    public static readonly byte LeafOlive = Add("leaf olive", 0xA3A86C);
    public static readonly byte LeafOliveShade = Add("leaf olive shade", 0x878D55);
    public static readonly byte Pine = Add("pine", 0x739474);
    public static readonly byte PineShade = Add("pine shade", 0x5B7B5E);
    public static readonly byte Grass = Add("grass", 0xA8C98D);
    public static readonly byte GrassShade = Add("grass shade", 0x98BA7E);
    public static readonly byte GrassLight = Add("grass light", 0xB9D6A0);
    /// <summary>
    /// The grass tile picks this for rolls from 0.3 up to 0.308, so about 0.8 percent of its voxels
    /// become flowers.
    /// </summary>
    public static readonly byte FlowerPink = Add("flower pink", 0xE9B8B6);

    // Stone and street
    public static readonly byte Stone = Add("stone", 0xD0C9BE);
    public static readonly byte StoneShade = Add("stone shade", 0xB4ACA1);
    public static readonly byte Rock = Add("rock", 0xA59E95);
    public static readonly byte RockShade = Add("rock shade", 0x88827B);
    public static readonly byte Asphalt = Add("asphalt", 0x6A6866);
    public static readonly byte AsphaltShade = Add("asphalt shade", 0x5D5B5A);
    public static readonly byte Marking = Add("road marking", 0xEEE8D6);
    public static readonly byte MarkingYellow = Add("road marking yellow", 0xE4CF8C);
    public static readonly byte Pavement = Add("pavement", 0xD6D0C5);

    // Metal and vehicle parts
    public static readonly byte Metal = Add("metal", 0xBEC3C7);
    public static readonly byte MetalShade = Add("metal shade", 0x8E949A);
    public static readonly byte Tire = Add("tire", 0x4A4746);
    public static readonly byte Headlight = Add("headlight", 0xF8F0CC);
    public static readonly byte Taillight = Add("taillight", 0xCF7C6E);

    // Paints of cars, awnings and props
    public static readonly byte Coral = Add("coral", 0xDE9686);
    public static readonly byte CoralShade = Add("coral shade", 0xC27D6E);
    public static readonly byte SkyBlue = Add("sky blue", 0x97B8D1);
    public static readonly byte SkyBlueShade = Add("sky blue shade", 0x7A9CB6);
    public static readonly byte Mustard = Add("mustard", 0xE3C683);
    public static readonly byte MustardShade = Add("mustard shade", 0xC8AA66);
    public static readonly byte Hay = Add("hay", 0xE5D194);
    public static readonly byte HayShade = Add("hay shade", 0xC9B474);
    public static readonly byte BinGreen = Add("bin green", 0x829A88);
    public static readonly byte BinGreenShade = Add("bin green shade", 0x6A8171);
    public static readonly byte Tank = Add("water tank", 0xB9CBD3);
    public static readonly byte TankShade = Add("water tank shade", 0x9AAEB8);

    // Tornado skins (their greys, sands and reds come from the town colours above)
    public static readonly byte Ice = Add("ice", 0xD6ECF2);
    public static readonly byte FireOrange = Add("fire orange", 0xE99C6C);
    public static readonly byte Toxic = Add("toxic green", 0xB5D987);
    public static readonly byte ToxicDark = Add("toxic green dark", 0x7BA95B);
    public static readonly byte Purple = Add("storm purple", 0xB2A3D0);
    /// <summary>
    /// The last entry, with index 63; a colour added after it gets 64.
    /// </summary>
    public static readonly byte PurpleDark = Add("storm purple dark", 0x8D7CB3);

    /// <summary>
    /// Also the highest valid index, because indices start at 1.
    /// </summary>
    public static int Count => Entries.Count;

    /// <summary>
    /// Positions here are zero-based, so the colour with index n is at n - 1.
    /// </summary>
    public static IReadOnlyList<(string Name, int Rgb)> Colors => Entries;

    /// <summary>The 256-entry palette for <see cref="VoxFile"/>: entry i is colour index i; unused entries are a
    /// neutral mid grey so a stray index shows up grey, not black.</summary>
    public static uint[] ToVoxPalette()
    {
        // A new array is built on each call, so a caller that changes its copy does not affect
        // later ones.
        var palette = new uint[256];
        // The fill has to come before the loop, which then overwrites the slots that have a
        // colour.
        Array.Fill(palette, VoxFile.Pack(0x80, 0x80, 0x80));
        // Index 0 belongs to no colour: Add starts at 1 and Rgb rejects 0. Clearing it here keeps
        // it from holding the grey of the fill.
        palette[0] = 0;
        // Slot 0 is skipped by the i + 1 below, which leaves room for 255 colours in the table.
        for (int i = 0; i < Entries.Count; i++)
        {
            int rgb = Entries[i].Rgb;
            // Shifts bind tighter than the mask, so each channel is moved down and then cut to
            // eight bits. For 0xF0E3C6 the arguments are 0xF0, 0xE3 and 0xC6, stored in slot 1.
            palette[i + 1] = VoxFile.Pack(rgb >> 16 & 0xFF, rgb >> 8 & 0xFF, rgb & 0xFF);
        }
        return palette;
    }

    public static (byte R, byte G, byte B) Rgb(byte index)
    {
        // Unlike the table, which has grey for unused slots, a lookup here fails loudly: with 63
        // colours, both 0 and 64 throw.
        if (index == 0 || index > Entries.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no palette colour has index " + index + "; valid indices are 1.." + Entries.Count);
        }
        int rgb = Entries[index - 1].Rgb;
        // No masks are needed, as each cast to byte keeps only the low eight bits.
        return ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    /// <summary>
    /// Appends first and then returns the new count, which is why the first colour gets 1. Neither
    /// names nor values are checked for duplicates, so adding the same RGB twice yields two
    /// separate indices. The index must fit in a byte, which limits the list to 255 entries.
    /// </summary>
    private static byte Add(string name, int rgb)
    {
        Entries.Add((name, rgb));
        return (byte)Entries.Count;
    }
}
