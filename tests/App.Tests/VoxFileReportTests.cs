/*
 * Writes a small voxel file and a truncated copy of it to a temporary folder, then runs
 * VoxFileReport on both. The good file must return 0 and describe its model and palette use; the
 * cut one must return 2 and name the file and a byte position on the error writer.
 */
using Dunmarrow.Engine;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class VoxFileReportTests
{
    [Fact]
    public void PrintsModelsAndPaletteUseOrTheReadersError()
    {
        string dir = Directory.CreateTempSubdirectory("vox").FullName;
        try
        {
            // Two voxels use colour 5 and one uses colour 9, which gives the expected "3 voxels, 2
            // colours" and "2 voxels" for entry 5.
            var model = new VoxModel(2, 1, 3, new[] { new Voxel(0, 0, 0, 5), new Voxel(1, 0, 2, 5), new Voxel(1, 0, 0, 9) });
            string good = Path.Combine(dir, "post.vox");
            byte[] bytes = VoxWriter.Write(new VoxFile(new[] { model }, VoxFile.DefaultPalette(), 150));
            File.WriteAllBytes(good, bytes);
            var output = new StringWriter();
            Assert.Equal(0, VoxFileReport.Run(good, output, TextWriter.Null));
            Assert.Contains("model 0: 2x1x3, 3 voxels, 2 colours", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("#  5 ffff33ff  2 voxels", output.ToString(), StringComparison.Ordinal);

            string cut = Path.Combine(dir, "cut.vox");
            // Keeps only the first 30 bytes, so the reader runs out of data partway through.
            File.WriteAllBytes(cut, bytes[..30]);
            var error = new StringWriter();
            Assert.Equal(2, VoxFileReport.Run(cut, TextWriter.Null, error));
            Assert.StartsWith("error: " + cut + " at byte ", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
