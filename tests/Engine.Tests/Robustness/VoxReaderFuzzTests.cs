/*
 * Feeds the voxel reader damaged input and checks that it either returns a sound model or refuses
 * with its own exception type. One seeded random drives each kind of damage: it picks a shipped
 * model, Make damages a copy or builds random bytes, and ReadOrRefuse judges the result. The loop
 * runs on a worker task raced against a time limit, so an endless loop in the reader becomes a
 * test failure. A separate test writes chosen sizes into the main chunk's header.
 */
using System.Buffers.Binary;
using Xunit;

namespace Dunmarrow.Engine.Tests.Robustness;

/// <summary>Seeded random damage to the shipped voxel models: the reader either returns a well-formed model or throws
/// <see cref="VoxFormatException"/>; any other exception, or a hang, is a fault.</summary>
public sealed class VoxReaderFuzzTests
{
    private const int CasesPerKind = 800;
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    public enum Damage
    {
        RandomBytes,
        BitFlips,
        Truncation,
        HostileNumbers,
    }

    [Theory]
    [InlineData(Damage.RandomBytes, 101)]
    [InlineData(Damage.BitFlips, 202)]
    [InlineData(Damage.Truncation, 303)]
    [InlineData(Damage.HostileNumbers, 404)]
    public async Task Damaged_models_read_or_fail_with_a_format_error(Damage damage, int seed)
    {
        byte[][] originals = Array.ConvertAll(ShippedFiles.VoxelModels(), File.ReadAllBytes);
        Assert.NotEmpty(originals);
        // All cases draw from this one sequence, so case 500 can be reproduced only by running the
        // cases before it with the same seed and the same models.
        var random = new Random(seed);
        var run = Task.Run(() =>
        {
            for (int i = 0; i < CasesPerKind; i++)
            {
                byte[] input = Make(damage, originals[random.Next(originals.Length)], random);
                ReadOrRefuse(input, damage + " case " + i + " (seed " + seed + ")");
            }
        });
        Task finished = await Task.WhenAny(run, Task.Delay(HangLimit));
        // The time limit only ends the wait; it does not stop the worker task.
        Assert.True(finished == run, "the reader did not finish " + CasesPerKind + " " + damage + " cases; it may loop on one of them");
        // WhenAny does not rethrow a failure of the task that finished, so without this await a
        // failed case would go unnoticed.
        await run;
    }

    /// <summary>Header sizes that overflow a 32-bit sum once added to an offset, found by the fuzzer above.</summary>
    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MaxValue, 100)]
    [InlineData(int.MaxValue - 8, int.MaxValue)]
    [InlineData(0, int.MaxValue)]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    public void Main_chunk_sizes_past_the_end_are_refused(int contentSize, int childrenSize)
    {
        byte[] bytes = File.ReadAllBytes(ShippedFiles.VoxelModels()[0]);
        // Offsets 12 and 16 hold the main chunk's two sizes, after 8 bytes of file header and the
        // 4-byte chunk id. What the chunk holds starts at 20, so adding int.MaxValue to that in 32
        // bits would wrap to a negative end.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), contentSize);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), childrenSize);
        var error = Assert.Throws<VoxFormatException>(() => VoxReader.Read(bytes, "barrel.vox"));
        Assert.Equal("barrel.vox", error.File);
    }

    private static void ReadOrRefuse(byte[] input, string label)
    {
        VoxFile file;
        try
        {
            file = VoxReader.Read(input, "fuzz.vox");
        }
        catch (VoxFormatException error)
        {
            Assert.Equal("fuzz.vox", error.File);
            // The range includes the length itself, so an error may point at the very end of the
            // input, and for an empty input only 0 is allowed.
            Assert.InRange(error.Offset, 0, System.Math.Max(0, input.Length));
            return;
        }
        catch (Exception other)
        {
            // The label gives the kind, case and seed, and the first 96 bytes are added as hex, so
            // the input can be examined without rerunning the sequence.
            throw new Xunit.Sdk.XunitException(label + ": " + other.GetType().Name + " instead of VoxFormatException: " + other.Message
                + "\nInput (" + input.Length + " bytes): " + Convert.ToHexString(input.AsSpan(0, System.Math.Min(input.Length, 96))));
        }
        Assert.NotEmpty(file.Models);
        Assert.Equal(256, file.Palette.Length);
        foreach (VoxModel model in file.Models)
        {
            Assert.InRange(model.SizeX, 1, 256);
            Assert.InRange(model.SizeY, 1, 256);
            Assert.InRange(model.SizeZ, 1, 256);
            foreach (Voxel voxel in model.Voxels)
            {
                // Coordinates count from zero, so they must stay below the size. Colour index 0
                // must not occur in a returned voxel.
                Assert.True(voxel.X < model.SizeX && voxel.Y < model.SizeY && voxel.Z < model.SizeZ && voxel.ColorIndex != 0, label + ": voxel out of its model");
            }
        }
    }

    private static byte[] Make(Damage damage, byte[] original, Random random)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
            {
                // Gives 0 to 255 bytes, so empty input and input shorter than the file header are
                // covered too.
                var bytes = new byte[random.Next(0, 256)];
                random.NextBytes(bytes);
                // Most random inputs should get past the magic, or the fuzzer only tests the first check.
                if (bytes.Length >= 8 && random.Next(4) != 0)
                {
                    "VOX "u8.CopyTo(bytes);
                    // Half of the inputs that got the magic and are long enough also get the main
                    // chunk's id, so its random sizes are reached. Bytes 4 to 7 stay random.
                    if (bytes.Length >= 12 && random.Next(2) == 0)
                    {
                        "MAIN"u8.CopyTo(bytes.AsSpan(8));
                    }
                }
                return bytes;
            }
            case Damage.BitFlips:
            {
                byte[] bytes = (byte[])original.Clone();
                // One to eight flips; two may hit the same bit and cancel out, so an input can
                // equal the original.
                int flips = random.Next(1, 9);
                for (int i = 0; i < flips; i++)
                {
                    // Headers and counts sit in the first few hundred bytes; bias the flips there.
                    int at = random.Next(2) == 0 ? random.Next(System.Math.Min(bytes.Length, 128)) : random.Next(bytes.Length);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                }
                return bytes;
            }
            case Damage.Truncation:
                return original[..random.Next(original.Length)];
            default:
            {
                byte[] bytes = (byte[])original.Clone();
                // Mixes sign changes, the edges around 255 and 256, the file's own length and
                // values that overflow: int.MaxValue - 11 is the smallest that wraps when 12 is
                // added.
                int[] hostile = { int.MaxValue, int.MinValue, -1, 0, 1, 255, 256, 257, 65536, int.MaxValue - 11, bytes.Length };
                int writes = random.Next(1, 4);
                for (int i = 0; i < writes; i++)
                {
                    // Half the writes land on a multiple of four within the first 256 bytes, to
                    // replace whole integer fields; the others may straddle fields. Both leave
                    // room for four bytes: the aligned choice ends at 252 at most, the free one at
                    // length - 5.
                    int at = random.Next(2) == 0 ? 4 * random.Next(System.Math.Min(bytes.Length, 256) / 4) : random.Next(bytes.Length - 4);
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), hostile[random.Next(hostile.Length)]);
                }
                return bytes;
            }
        }
    }
}
