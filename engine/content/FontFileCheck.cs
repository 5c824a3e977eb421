/*
 * Reads just enough of a font's binary header to decide whether its tables are present and in
 * bounds; the contents of the tables are not examined. The path overload loads the file and hands
 * the bytes to the span overload, which picks where the font header starts: byte 0, or the first
 * offset in a collection's list. CheckFont then walks the table directory from there. A failed
 * check leaves as a ContentException, and a normal return is the only sign of success. Numbers are
 * big-endian, and bounds are tested before the reads that depend on them.
 */
using System.Buffers.Binary;

namespace Dunmarrow.Engine;

/// <summary>Checks a font file before it is handed to the native font loader, which does not report a missing or
/// damaged file clearly (it falls back to a built-in font or reads past the data). It accepts TrueType and OpenType
/// fonts and font collections (the first font of a collection is the one loaded) whose table directory and tables lie
/// inside the file and that hold the tables a glyph rasteriser needs.</summary>
public static class FontFileCheck
{
    /// <summary>
    /// Version tag at byte 0 and table count at byte 4; the remaining six bytes are not used here.
    /// </summary>
    private const int OffsetTableSize = 12;
    /// <summary>
    /// Tag at byte 0, offset at 8, length at 12; the checksum at byte 4 is not verified.
    /// </summary>
    private const int TableRecordSize = 16;

    /// <summary>
    /// An index here is also the slot in CheckFont's found array, and the outline flags sit right
    /// after the last entry, so adding a name moves them along.
    /// </summary>
    private static readonly string[] RequiredTables = { "cmap", "head", "hhea", "hmtx" };

    /// <summary>Throws <see cref="ContentException"/> naming <paramref name="path"/> and the problem when the file is
    /// missing, unreadable or not a usable TrueType/OpenType font.</summary>
    public static void Validate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw Fail(path, "font file not found; check the content folder (--content) or the font's name.");
        }
        byte[] bytes;
        try
        {
            // The file can vanish after the existence test; the resulting FileNotFoundException is
            // an IOException, so it is wrapped below as well.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, string.Empty, "cannot be read: " + exception.Message, exception);
        }
        Validate(bytes, path);
    }

    /// <summary>The same checks on a file already in memory; <paramref name="name"/> is used in the message.</summary>
    public static void Validate(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < OffsetTableSize)
        {
            throw Fail(name, "is " + data.Length + " bytes long, too short for a font (a TrueType/OpenType header is " + OffsetTableSize + " bytes).");
        }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf"))
        {
            uint fonts = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
            // The sum is done in long: 0x40000000 fonts times 4 would wrap to 0 in 32 bits and
            // pass. A count of at least 1 that fits also guarantees the four bytes read at offset
            // 12.
            if (fonts == 0 || 12L + 4L * fonts > data.Length)
            {
                throw Fail(name, "is a font collection declaring " + fonts + " fonts, but its font list does not fit the file (" + data.Length + " bytes).");
            }
            uint first = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            CheckFont(data, first, name);
            return;
        }
        CheckFont(data, 0, name);
    }

    private static void CheckFont(ReadOnlySpan<byte> data, uint start, string name)
    {
        // The caller has ensured at least 12 bytes, so the right side is not negative. In a
        // 100-byte file the last accepted start is 88, and passing this test makes the cast to int
        // below lossless.
        if (start > data.Length - OffsetTableSize)
        {
            throw Fail(name, "font header at byte " + start + " lies outside the file (" + data.Length + " bytes).");
        }
        ReadOnlySpan<byte> header = data[(int)start..];
        uint version = BinaryPrimitives.ReadUInt32BigEndian(header);
        bool trueType = version == 0x00010000u || version == Tag("true");
        bool compactOutlines = version == Tag("OTTO");
        if (!trueType && !compactOutlines)
        {
            throw Fail(name, "is not a TrueType or OpenType font: it starts with 0x" + version.ToString("X8", System.Globalization.CultureInfo.InvariantCulture)
                + ", expected 0x00010000, 'true', 'OTTO' or 'ttcf'.");
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        // With 10 tables and a start of 0 the directory ends at 12 + 10 * 16 = 172. Checking the
        // end once here keeps the Slice calls in the loop within the data.
        long directoryEnd = start + OffsetTableSize + (long)tables * TableRecordSize;
        if (tables == 0 || directoryEnd > data.Length)
        {
            throw Fail(name, "declares " + tables + " tables, but its table directory " + (tables == 0 ? "is empty" : "runs past the end of the file (byte " + data.Length + ")") + ".");
        }
        // Slots 0 to 3 follow RequiredTables, then come 'glyf' (4), 'loca' (5) and 'CFF ' (6). A
        // repeated tag just sets its flag again.
        Span<bool> found = stackalloc bool[RequiredTables.Length + 3];
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = data.Slice((int)(start + OffsetTableSize + i * TableRecordSize), TableRecordSize);
            uint tableTag = BinaryPrimitives.ReadUInt32BigEndian(record);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Table offsets count from the start of the file even for a font inside a collection,
            // hence data.Length and not the header slice. Two large uints could wrap when added,
            // so the sum is a long.
            if ((long)offset + length > data.Length)
            {
                throw Fail(name, "table '" + TagText(tableTag) + "' (bytes " + offset + " to " + ((long)offset + length) + ") runs past the end of the file (byte "
                    + data.Length + "); the file is truncated or damaged.");
            }
            // TagText turns unprintable bytes into '?', which no required name contains, so a
            // damaged tag cannot match by accident.
            int slot = Array.IndexOf(RequiredTables, TagText(tableTag));
            if (slot >= 0)
            {
                found[slot] = true;
            }
            else if (tableTag == Tag("glyf"))
            {
                found[RequiredTables.Length] = true;
            }
            else if (tableTag == Tag("loca"))
            {
                found[RequiredTables.Length + 1] = true;
            }
            else if (tableTag == Tag("CFF "))
            {
                found[RequiredTables.Length + 2] = true;
            }
        }
        for (int i = 0; i < RequiredTables.Length; i++)
        {
            if (!found[i])
            {
                throw Fail(name, "has no '" + RequiredTables[i] + "' table, which every font needs to draw text.");
            }
        }
        // The version tag decides which outlines count: 'OTTO' needs 'CFF ', the other two need
        // both 'glyf' and 'loca'. A 'true' font holding only 'CFF ' is refused.
        bool outlines = compactOutlines ? found[RequiredTables.Length + 2] : found[RequiredTables.Length] && found[RequiredTables.Length + 1];
        if (!outlines)
        {
            throw Fail(name, compactOutlines ? "is an OpenType font without its 'CFF ' outline table." : "has no glyph outlines (its 'glyf' and 'loca' tables).");
        }
    }

    /// <summary>
    /// Packs the first character into the highest byte, matching a big-endian read: "head" gives
    /// 0x68656164. The text needs four characters, which is why "CFF " keeps its trailing space.
    /// </summary>
    private static uint Tag(string text) => (uint)(text[0] << 24 | text[1] << 16 | text[2] << 8 | text[3]);

    private static string TagText(uint tag)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - 8 * i)) & 0xFF);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(text);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays at the call site and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static ContentException Fail(string name, string problem) => new(name, string.Empty, problem);
}
