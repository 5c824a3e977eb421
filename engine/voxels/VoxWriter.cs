/*
 * Builds the file in memory and returns it as one byte array. Each model's chunks, then the
 * palette, go through WriteChunk into a side buffer, because the MAIN header must state their
 * total length ahead of them. The header goes to a second stream, and the buffer is copied in
 * behind it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dunmarrow.Engine;

/// <summary>Writes MagicaVoxel <c>.vox</c> files (version 150: MAIN with SIZE/XYZI per model and an RGBA palette),
/// which MagicaVoxel and other voxel editors open. Used by the model generator and tests.</summary>
public static class VoxWriter
{
    public static byte[] Write(VoxFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var children = new MemoryStream();
        foreach (VoxModel model in file.Models)
        {
            var size = new byte[12];
            BinaryPrimitives.WriteInt32LittleEndian(size, model.SizeX);
            BinaryPrimitives.WriteInt32LittleEndian(size.AsSpan(4), model.SizeY);
            BinaryPrimitives.WriteInt32LittleEndian(size.AsSpan(8), model.SizeZ);
            WriteChunk(children, "SIZE", size);
            // Four bytes of count, then four per voxel: two voxels take 12 bytes.
            var xyzi = new byte[4 + model.Voxels.Length * 4];
            BinaryPrimitives.WriteInt32LittleEndian(xyzi, model.Voxels.Length);
            for (int i = 0; i < model.Voxels.Length; i++)
            {
                Voxel voxel = model.Voxels[i];
                xyzi[4 + i * 4] = voxel.X;
                xyzi[5 + i * 4] = voxel.Y;
                xyzi[6 + i * 4] = voxel.Z;
                xyzi[7 + i * 4] = voxel.ColorIndex;
            }
            WriteChunk(children, "XYZI", xyzi);
        }
        var rgba = new byte[1024];
        // The file's palette is shifted by one: entry 1 lands at byte 0 and entry 255 at byte
        // 1016. Entry 0 is not written, and the last four bytes stay zero.
        for (int i = 0; i < 255; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(rgba.AsSpan(i * 4), file.Palette[i + 1]);
        }
        WriteChunk(children, "RGBA", rgba);

        using var output = new MemoryStream();
        output.Write("VOX "u8);
        WriteInt(output, 150);
        output.Write(Encoding.ASCII.GetBytes("MAIN"));
        WriteInt(output, 0);
        WriteInt(output, (int)children.Length);
        // CopyTo reads from the current position, which writing left at the end; without the
        // rewind no chunk would be copied.
        children.Position = 0;
        children.CopyTo(output);
        return output.ToArray();
    }

    private static void WriteChunk(Stream stream, string id, byte[] content)
    {
        stream.Write(Encoding.ASCII.GetBytes(id));
        WriteInt(stream, content.Length);
        // Length of nested chunks, zero because only MAIN has children.
        WriteInt(stream, 0);
        stream.Write(content);
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}
