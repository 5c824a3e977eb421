/*
 * Turns the bytes of a voxel file into a VoxFile, checking each declared size and value before
 * relying on it. The path overload loads the file and hands the bytes to the span overload, which
 * checks the magic, reads the version and the MAIN header, then walks MAIN's child chunks in one
 * forward pass. Models come from SIZE and XYZI chunks that must alternate, so a size is held
 * pending until its voxels arrive. The nested Reader does the bounds-checked number reads and
 * builds the exceptions, which carry the name and offset.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dunmarrow.Engine;

/// <summary>Reads MagicaVoxel <c>.vox</c> files: the MAIN chunk with its SIZE/XYZI model pairs (several models
/// allowed, PACK optional) and RGBA palette; other chunks (scene graph, materials, layers, notes) are skipped.
/// Anything truncated or malformed is rejected with the file name and byte offset.</summary>
public static class VoxReader
{
    private const int MaximumDimension = 256;

    /// <summary>
    /// Missing, locked or forbidden files surface as VoxFormatException at byte 0, so callers
    /// handle them like malformed ones. Other exceptions, such as those for an invalid path
    /// argument, pass through unchanged.
    /// </summary>
    public static VoxFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new VoxFormatException(path, 0, "cannot be read: " + error.Message);
        }
        return Read(bytes, path);
    }

    public static VoxFile Read(ReadOnlySpan<byte> data, string name)
    {
        var reader = new Reader(data, name);
        // Eight bytes cover the magic and the version; a file that ends after them fails in
        // ChunkHeader instead.
        if (data.Length < 8)
        {
            throw reader.Fail(0, "too short for a voxel file (" + data.Length + " bytes)");
        }
        if (!data[..4].SequenceEqual("VOX "u8))
        {
            throw reader.Fail(0, "not a MagicaVoxel file (expected the magic 'VOX ')");
        }
        // The version is not checked, only passed on to the result.
        int version = reader.Int(4);
        int position = 8;
        (string id, int contentSize, int childrenSize) = reader.ChunkHeader(position);
        if (id != "MAIN")
        {
            throw reader.Fail(position, "expected the MAIN chunk, found '" + id + "'");
        }
        if (contentSize < 0)
        {
            throw reader.Fail(position + 4, "negative chunk size");
        }
        // Sizes come from the file: add them in 64 bits so a huge value cannot wrap round to an offset inside it.
        long declaredChildrenStart = position + 12L + contentSize;
        long declaredChildrenEnd = declaredChildrenStart + childrenSize;
        if (childrenSize < 0 || declaredChildrenEnd > data.Length)
        {
            throw reader.Fail(position + 8, "MAIN declares " + contentSize + " bytes of content and " + childrenSize
                + " bytes of children but the file ends at byte " + data.Length);
        }
        // The checks above prove 0 <= start <= end <= data.Length, so neither cast can lose bits.
        // Bytes after the end of MAIN's children are ignored.
        int childrenStart = (int)declaredChildrenStart;
        int childrenEnd = (int)declaredChildrenEnd;

        var models = new List<VoxModel>();
        uint[]? palette = null;
        (int X, int Y, int Z)? pendingSize = null;
        // Kept so that a SIZE left over at the end of the walk is reported where it stands, not at
        // the end of the file.
        int pendingSizeOffset = 0;
        position = childrenStart;
        while (position < childrenEnd)
        {
            (string chunk, int size, int children) = reader.ChunkHeader(position);
            int content = position + 12;
            // The 12 header bytes are not part of the declared size: a SIZE chunk at byte 20 with
            // 12 bytes of content and no children ends at 20 + 12 + 12 = 44.
            long declaredNext = (long)content + size + children;
            if (size < 0 || children < 0 || declaredNext > childrenEnd)
            {
                throw reader.Fail(position + 4, "chunk '" + chunk + "' runs past the end of its parent (byte " + childrenEnd + ")");
            }
            switch (chunk)
            {
                case "SIZE":
                    reader.Require(size >= 12, position, "SIZE chunk too small (" + size + " bytes)");
                    if (pendingSize is not null)
                    {
                        throw reader.Fail(position, "SIZE chunk without the XYZI chunk of the previous model");
                    }
                    int x = reader.Int(content);
                    int y = reader.Int(content + 4);
                    int z = reader.Int(content + 8);
                    // 256 is the largest usable dimension because voxel coordinates are single
                    // bytes, 0 to 255.
                    if (x < 1 || y < 1 || z < 1 || x > MaximumDimension || y > MaximumDimension || z > MaximumDimension)
                    {
                        throw reader.Fail(content, "model size " + x + "x" + y + "x" + z + " is outside 1..256");
                    }
                    pendingSize = (x, y, z);
                    pendingSizeOffset = position;
                    break;
                case "XYZI":
                    if (pendingSize is not { } dimensions)
                    {
                        throw reader.Fail(position, "XYZI chunk without a SIZE chunk before it");
                    }
                    reader.Require(size >= 4, position, "XYZI chunk too small (" + size + " bytes)");
                    int count = reader.Int(content);
                    // Checked before the array is allocated, so a false count cannot request more
                    // voxels than the chunk holds. With size 16, a count of 3 fits (12 <= 12) and
                    // 4 does not (16 > 12). The product is 64-bit because a count of 0x40000000
                    // times 4 would wrap to 0 in an int.
                    if (count < 0 || (long)count * 4 > size - 4)
                    {
                        throw reader.Fail(content, "XYZI declares " + count + " voxels but holds room for " + Math.Max(0, (size - 4) / 4));
                    }
                    var voxels = new Voxel[count];
                    for (int i = 0; i < count; i++)
                    {
                        int at = content + 4 + i * 4;
                        byte vx = data[at];
                        byte vy = data[at + 1];
                        byte vz = data[at + 2];
                        byte color = data[at + 3];
                        // Coordinates count from zero: a model 10 wide accepts X from 0 to 9.
                        if (vx >= dimensions.X || vy >= dimensions.Y || vz >= dimensions.Z)
                        {
                            throw reader.Fail(at, "voxel " + i + " at (" + vx + "," + vy + "," + vz + ") lies outside the model size " + dimensions.X + "x" + dimensions.Y + "x" + dimensions.Z);
                        }
                        if (color == 0)
                        {
                            throw reader.Fail(at + 3, "voxel " + i + " uses colour index 0, which is reserved for empty cells");
                        }
                        voxels[i] = new Voxel(vx, vy, vz, color);
                    }
                    models.Add(new VoxModel(dimensions.X, dimensions.Y, dimensions.Z, voxels));
                    // Clearing the size lets the next SIZE chunk start another model. An XYZI with
                    // zero voxels still adds a model, with an empty array.
                    pendingSize = null;
                    break;
                case "RGBA":
                    reader.Require(size >= 1024, position, "RGBA chunk too small (" + size + " bytes, 1024 expected)");
                    palette = new uint[256];
                    // Entry i of the chunk is the colour of index i + 1; the chunk's last entry is unused.
                    for (int i = 0; i < 255; i++)
                    {
                        // Little-endian reading puts the first byte, red, lowest: bytes 10 20 30
                        // FF become 0xFF302010. Palette entry 0 stays 0.
                        palette[i + 1] = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(content + i * 4, 4));
                    }
                    break;
                default:
                    break; // PACK, scene graph, materials, layers, notes: not needed to build objects
            }
            // Moves on by at least the 12 header bytes, so the loop ends; a chunk's own children
            // are skipped along with it.
            position = (int)declaredNext;
        }
        if (pendingSize is not null)
        {
            throw reader.Fail(pendingSizeOffset, "SIZE chunk without its XYZI chunk");
        }
        if (models.Count == 0)
        {
            throw reader.Fail(childrenStart, "the file holds no model (no SIZE/XYZI chunks)");
        }
        // The default palette is chosen only after the walk, so an RGBA chunk may come before or
        // after the models; the last one wins.
        return new VoxFile(models, palette ?? VoxFile.DefaultPalette(), version);
    }

    /// <summary>
    /// A ref struct because it holds a span over the caller's bytes, so it cannot be stored on the
    /// heap.
    /// </summary>
    private readonly ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly string _name;

        public Reader(ReadOnlySpan<byte> data, string name)
        {
            _data = data;
            _name = name;
        }

        public int Int(int offset)
        {
            if (offset < 0 || offset + 4 > _data.Length)
            {
                throw Fail(offset, "file ends inside a number (truncated at byte " + _data.Length + ")");
            }
            return BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(offset, 4));
        }

        /// <summary>
        /// Checks only that the 12 header bytes exist. The two sizes are returned as stored,
        /// possibly negative, and the caller must validate them.
        /// </summary>
        public (string Id, int ContentSize, int ChildrenSize) ChunkHeader(int offset)
        {
            if (offset + 12 > _data.Length)
            {
                throw Fail(offset, "file ends inside a chunk header (truncated at byte " + _data.Length + ")");
            }
            string id = Encoding.ASCII.GetString(_data.Slice(offset, 4));
            return (id, Int(offset + 4), Int(offset + 8));
        }

        public void Require(bool condition, int offset, string problem)
        {
            if (!condition)
            {
                throw Fail(offset, problem);
            }
        }

        /// <summary>
        /// Returns the exception rather than throwing it, so call sites write throw and the
        /// compiler knows that the path ends there.
        /// </summary>
        public VoxFormatException Fail(long offset, string problem) => new(_name, offset, problem);
    }
}
