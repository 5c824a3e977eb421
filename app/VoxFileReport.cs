/*
 * Reads one voxel file and prints a line for the file, a line for each model and, beneath it, a
 * line for each palette index its voxels use. Run returns 0 after a full report and 2 when the
 * reader throws VoxFormatException; other exceptions pass to the caller.
 */
using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado;

/// <summary><c>--inspect-vox FILE</c>: a small check for artists: each model's size, voxel count and the palette
/// entries it uses.</summary>
public static class VoxFileReport
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        VoxFile file;
        try
        {
            file = VoxReader.Read(path);
        }
        catch (VoxFormatException problem)
        {
            error.WriteLine("error: " + problem.Message);
            return 2;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: version {1}, {2} model(s)", path, file.Version, file.Models.Count));
        for (int m = 0; m < file.Models.Count; m++)
        {
            VoxModel model = file.Models[m];
            // Made anew for each model so counts don't carry over, and sorted so palette lines
            // come out in ascending index order.
            var uses = new SortedDictionary<int, int>();
            foreach (Voxel voxel in model.Voxels)
            {
                // An index not met yet counts as 0, so voxels with indices 5, 5, 9 leave 5 with 2
                // and 9 with 1.
                uses[voxel.ColorIndex] = uses.GetValueOrDefault(voxel.ColorIndex) + 1;
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  model {0}: {1}x{2}x{3}, {4} voxels, {5} colours",
                m, model.SizeX, model.SizeY, model.SizeZ, model.Voxels.Length, uses.Count));
            foreach ((int index, int count) in uses)
            {
                (byte r, byte g, byte b, byte a) = file.Color(index);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "    #{0,3} {1:x2}{2:x2}{3:x2}{4:x2}  {5} voxels", index, r, g, b, a, count));
            }
        }
        return 0;
    }
}
