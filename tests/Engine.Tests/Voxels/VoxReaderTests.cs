/*
 * Checks the voxel file reader in two ways: a round trip through VoxWriter, and byte arrays that
 * are assembled by hand or damaged after writing. TwoModels supplies the file that the round trip,
 * truncation and corruption tests share. The offsets used in those tests follow the layout of the
 * bytes: magic at 0, version at 4, the MAIN chunk header at 8 and its first child at 20.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Dunmarrow.Engine.Tests.Voxels;

public sealed class VoxReaderTests
{
    /// <summary>
    /// The second voxel sits at (2, 1, 3), the last valid cell of a 3x2x4 model, and palette entry
    /// 7 is changed so that a reader falling back to the default palette would be noticed.
    /// </summary>
    private static VoxFile TwoModels()
    {
        uint[] palette = VoxFile.DefaultPalette();
        palette[7] = VoxFile.Pack(10, 20, 30);
        var house = new VoxModel(3, 2, 4, new[] { new Voxel(0, 0, 0, 7), new Voxel(2, 1, 3, 200) });
        var fence = new VoxModel(1, 1, 1, new[] { new Voxel(0, 0, 0, 1) });
        return new VoxFile(new[] { house, fence }, palette, 150);
    }

    [Fact]
    public void WrittenFilesReadBackWithEveryModelAndThePalette()
    {
        VoxFile read = VoxReader.Read(VoxWriter.Write(TwoModels()), "town.vox");
        Assert.Equal(2, read.Models.Count);
        Assert.Equal((3, 2, 4), (read.Models[0].SizeX, read.Models[0].SizeY, read.Models[0].SizeZ));
        Assert.Equal(new[] { new Voxel(0, 0, 0, 7), new Voxel(2, 1, 3, 200) }, read.Models[0].Voxels);
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)255), read.Color(7));
        Assert.Equal(150, read.Version);
    }

    [Fact]
    public void AFileWithoutPaletteUsesTheDefaultAndUnknownChunksAreSkipped()
    {
        var bytes = new List<byte>();
        void Chunk(string id, byte[] content)
        {
            bytes.AddRange(Encoding.ASCII.GetBytes(id));
            bytes.AddRange(Int(content.Length));
            bytes.AddRange(Int(0));
            bytes.AddRange(content);
        }
        var children = new List<byte>();
        // Chunk captures the variable bytes, not the list in it, so this assignment sends the
        // chunks below to children, whose total length MAIN must state.
        bytes = children;
        Chunk("NOTE", new byte[] { 1, 2, 3, 4, 5 });
        Chunk("SIZE", Int(2).Concat(Int(2)).Concat(Int(2)).ToArray());
        Chunk("XYZI", Int(1).Concat(new byte[] { 1, 1, 1, 9 }).ToArray());
        var file = new List<byte>();
        file.AddRange("VOX "u8.ToArray());
        file.AddRange(Int(200));
        file.AddRange("MAIN"u8.ToArray());
        file.AddRange(Int(0));
        file.AddRange(Int(children.Count));
        file.AddRange(children);

        VoxFile read = VoxReader.Read(file.ToArray(), "plain.vox");
        Assert.Single(read.Models);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), read.Color(1)); // white first
        Assert.Equal(((byte)255, (byte)255, (byte)204, (byte)255), read.Color(2)); // blue steps first
        // The cube has 6x6x6 colours in steps of 51; leaving out black gives 215, so they fill
        // entries 1 to 215.
        Assert.Equal(((byte)0, (byte)0, (byte)51, (byte)255), read.Color(215));    // the cube ends before black
        Assert.Equal(((byte)238, (byte)0, (byte)0, (byte)255), read.Color(216));   // then the red ramp
        Assert.Equal(((byte)17, (byte)17, (byte)17, (byte)255), read.Color(255));  // and the grey one ends it
    }

    private static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    [Fact]
    public void EveryTruncationIsRejectedWithTheFileAndAnOffset()
    {
        // The cuts fall inside the magic (3), version (7), MAIN header (12, 19), first child
        // header (24, 30) and second child id (45); the last one drops a single byte.
        byte[] whole = VoxWriter.Write(TwoModels());
        foreach (int length in new[] { 0, 3, 7, 12, 19, 24, 30, 45, whole.Length - 1 })
        {
            var error = Assert.Throws<VoxFormatException>(() => VoxReader.Read(whole.AsSpan(0, length), "cut.vox"));
            Assert.StartsWith("cut.vox at byte ", error.Message, StringComparison.Ordinal);
            Assert.InRange(error.Offset, 0, length);
        }
    }

    [Theory]
    [InlineData(0, (byte)'X', "not a MagicaVoxel file")]
    [InlineData(8, (byte)'N', "expected the MAIN chunk")]
    [InlineData(32, 9, "is outside 1..256")]            // SIZE x of the first model becomes 9... then voxels fit; see below
    public void MalformedFilesNameTheProblem(int offset, byte value, string problem)
    {
        byte[] bytes = VoxWriter.Write(TwoModels());
        bytes[offset] = value;
        // All four bytes are cleared, so the 9 from the row is overwritten and the size read is 0.
        if (offset == 32)
        {
            // Make the first model's X size 0 instead.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(32), 0);
        }
        var error = Assert.Throws<VoxFormatException>(() => VoxReader.Read(bytes, "bad.vox"));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AVoxelOutsideItsModelIsRejected()
    {
        // Coordinates on an axis of size 2 run from 0 to 1. Neither the model nor the writer stops
        // x = 5, so the error comes from the reader.
        var model = new VoxModel(2, 2, 2, new[] { new Voxel(5, 0, 0, 1) });
        byte[] bytes = VoxWriter.Write(new VoxFile(new[] { model }, VoxFile.DefaultPalette(), 150));
        var error = Assert.Throws<VoxFormatException>(() => VoxReader.Read(bytes, "out.vox"));
        Assert.Contains("lies outside the model size 2x2x2", error.Message, StringComparison.Ordinal);
    }
}
