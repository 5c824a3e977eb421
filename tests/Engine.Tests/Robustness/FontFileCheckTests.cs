/*
 * Runs the font check on the shipped fonts, on a hand-built collection, and on copies damaged in
 * chosen or random ways. Each chosen kind of damage is made from a freshly read font, written to a
 * temporary folder and checked by path, so the error can be matched against that path. The
 * collection and the random cases go through the overload that takes bytes and a display name. The
 * byte offsets used throughout follow the sfnt layout: a 12-byte header with the table count at
 * offset 4, then 16 bytes per table record.
 */
using System.Buffers.Binary;
using Xunit;

namespace Dunmarrow.Engine.Tests.Robustness;

/// <summary>Fonts are checked before the native loader sees them: the shipped ones pass, damaged copies fail with an
/// error naming the file and what is wrong.</summary>
public sealed class FontFileCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder, created
    /// in the constructor and removed in Dispose. The GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dunmarrow-fonts-" + Guid.NewGuid().ToString("N"));

    public FontFileCheckTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string[] ShippedFonts() => Directory.GetFiles(Path.Combine(ShippedFiles.ContentFolder, "Fonts"), "*.ttf");

    private static byte[] Regular() => File.ReadAllBytes(Path.Combine(ShippedFiles.ContentFolder, "Fonts", "Comfortaa-Regular.ttf"));

    [Fact]
    public void Shipped_fonts_and_a_collection_holding_one_pass()
    {
        // Without this, an empty Fonts folder would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(ShippedFonts());
        foreach (string font in ShippedFonts())
        {
            FontFileCheck.Validate(font);
        }
        byte[] font0 = Regular();
        // A collection header for one font takes 16 bytes: tag, version, font count and one
        // offset, four bytes each. The font follows directly, so its offset is 16 too.
        var collection = new byte[16 + font0.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), 16);
        font0.CopyTo(collection, 16);
        // The copied font's table offsets now point 16 bytes early, but still inside the file: only the form is checked.
        FontFileCheck.Validate(collection, "collection.ttc");
    }

    public enum Damage
    {
        Empty,
        HeaderOnly,
        HalfTheFile,
        DirectoryCut,
        NotAFont,
        NoTables,
        TablePastTheEnd,
        HugeTableCount,
        MissingCmap,
        CollectionWithoutFonts,
        CollectionPointingOutside,
    }

    [Theory]
    [InlineData(Damage.Empty, "too short for a font")]
    [InlineData(Damage.HeaderOnly, "table directory runs past the end")]
    [InlineData(Damage.HalfTheFile, "runs past the end of the file")]
    [InlineData(Damage.DirectoryCut, "table directory runs past the end")]
    [InlineData(Damage.NotAFont, "is not a TrueType or OpenType font")]
    [InlineData(Damage.NoTables, "table directory is empty")]
    [InlineData(Damage.TablePastTheEnd, "runs past the end of the file")]
    [InlineData(Damage.HugeTableCount, "table directory runs past the end")]
    [InlineData(Damage.MissingCmap, "no 'cmap' table")]
    [InlineData(Damage.CollectionWithoutFonts, "declaring 0 fonts")]
    [InlineData(Damage.CollectionPointingOutside, "lies outside the file")]
    public void Damaged_font_is_refused_naming_the_file(Damage damage, string problem)
    {
        // The damage name goes into the file name, so a failure message shows which case it came
        // from.
        string path = Path.Combine(_folder, "Broken-" + damage + ".ttf");
        File.WriteAllBytes(path, Make(damage, Regular()));

        var error = Assert.Throws<ContentException>(() => FontFileCheck.Validate(path));

        Assert.Equal(path, error.FilePath);
        // The path must also lead the message itself, so that a log showing only the message still
        // identifies the font.
        Assert.StartsWith(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_font_is_refused_naming_the_file()
    {
        string path = Path.Combine(_folder, "Nowhere.ttf");
        var error = Assert.Throws<ContentException>(() => FontFileCheck.Validate(path));
        Assert.Equal(path, error.FilePath);
        Assert.Contains("not found", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_damage_to_a_shipped_font_never_escapes_as_another_exception()
    {
        byte[] original = Regular();
        // The fixed seed makes the same 500 inputs come up on each run for the same font file.
        var random = new Random(505);
        for (int i = 0; i < 500; i++)
        {
            // About half the inputs are cut to a prefix, which may be empty and is always shorter
            // than the font; the rest keep their full length.
            byte[] bytes = random.Next(2) == 0 ? original[..random.Next(original.Length)] : (byte[])original.Clone();
            for (int flip = random.Next(0, 6); flip > 0; flip--)
            {
                // Yields -1 to one less than the smaller of 512 and the length. For an empty input
                // that is Next(1) - 1 = -1, which the check below skips; a plain Next(0) would
                // give index 0 and fail here in the test. The limit of 512 keeps the flips near
                // the header and table directory.
                int at = random.Next(System.Math.Min(bytes.Length, 512) + 1) - 1;
                if (at >= 0)
                {
                    bytes[at] ^= (byte)(1 << random.Next(8));
                }
            }
            try
            {
                // Acceptance is a valid outcome too, since a flip may land where the form is
                // unaffected. Any exception other than ContentException goes uncaught and fails
                // the test.
                FontFileCheck.Validate(bytes, "fuzz.ttf");
            }
            catch (ContentException error)
            {
                Assert.Equal("fuzz.ttf", error.FilePath);
            }
        }
    }

    /// <summary>
    /// Some cases overwrite the given array and return it, while others return a new one. Callers
    /// must therefore pass an array they no longer need, as the test does by reading the font anew
    /// each time.
    /// </summary>
    private static byte[] Make(Damage damage, byte[] font)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        switch (damage)
        {
            case Damage.Empty:
                return Array.Empty<byte>();
            case Damage.HeaderOnly:
                // The whole header survives, including its table count, but none of the records it
                // promises.
                return font[..12];
            case Damage.HalfTheFile:
                return font[..(font.Length / 2)];
            case Damage.DirectoryCut:
                // Ends five bytes short of a full directory, inside the last record. With 10
                // tables the directory ends at 12 + 160 = 172 and the copy at 167.
                return font[..(12 + 16 * tables - 5)];
            case Damage.NotAFont:
                return "<!DOCTYPE html><html>not found</html>"u8.ToArray();
            case Damage.NoTables:
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 0);
                return font;
            case Damage.TablePastTheEnd:
                // Writes the length field, which sits 12 bytes into a record, of the last table.
                // With 10 tables that is 12 + 144 + 12 = 168.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 16 * (tables - 1) + 12), uint.MaxValue);
                return font;
            case Damage.HugeTableCount:
                // 65535 records would need 12 + 16 * 65535 = 1048572 bytes, so the font must be
                // smaller than that for the expected error.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), ushort.MaxValue);
                return font;
            case Damage.MissingCmap:
                for (int i = 0; i < tables; i++)
                {
                    // The span is a view into the font, so copying a new tag into it renames the
                    // table in place while its offset and length stay valid.
                    Span<byte> tag = font.AsSpan(12 + 16 * i, 4);
                    if (tag.SequenceEqual("cmap"u8))
                    {
                        "xmap"u8.CopyTo(tag);
                    }
                }
                return font;
            case Damage.CollectionWithoutFonts:
                return "ttcf\0\u0001\0\0\0\0\0\0\0\0\0\0"u8.ToArray();
            default:
                // Declares one font at offset 0x7F000000 in a file of 16 bytes. The literal is
                // UTF-8, where characters up to U+007F take a single byte; a larger one would take
                // more and shift the layout.
                byte[] collection = "ttcf\0\u0001\0\0\0\0\0\u0001\u007f\0\0\0"u8.ToArray();
                return collection;
        }
    }
}
