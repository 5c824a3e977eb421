// Generates the town's voxel models (.vox) from code:
//
//   dotnet run --project tools/VoxelGen -- content/Voxels
//   dotnet run --project tools/VoxelGen -- content/Voxels --preview /tmp/voxel-preview
//
// The first argument is the folder the .vox files go to. --preview DIR also renders every model, a contact sheet
// (contact-sheet.png) and a small street (town.png) into DIR. Output is deterministic: the same command writes
// byte-identical .vox files.
using Dunmarrow.Engine;
using Dunmarrow.VoxelGen;

const string Usage = "usage: dotnet run --project tools/VoxelGen -- <output folder> [--preview <folder>]";

string? outputFolder = null;
string? previewFolder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--preview")
    {
        if (i + 1 >= args.Length)
        {
            Console.Error.WriteLine("--preview needs a folder after it");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        previewFolder = args[++i];
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("unknown option '" + args[i] + "'");
        Console.Error.WriteLine(Usage);
        return 2;
    }
    else if (outputFolder is null)
    {
        outputFolder = args[i];
    }
    else
    {
        Console.Error.WriteLine("more than one output folder given ('" + outputFolder + "' and '" + args[i] + "')");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (outputFolder is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

Directory.CreateDirectory(outputFolder);
uint[] palette = Palette.ToVoxPalette();
var models = new Dictionary<string, VoxModel>();
var written = new HashSet<string>(StringComparer.Ordinal);
foreach (ModelEntry entry in ModelCatalog.All)
{
    VoxModel model = entry.Build().ToModel(entry.Name);
    int count = model.Voxels.Length;
    if (count < entry.MinVoxels || count > entry.MaxVoxels)
    {
        Console.Error.WriteLine(entry.Name + " has " + count + " voxels, outside its budget of " + entry.MinVoxels + ".." + entry.MaxVoxels + "; change its builder or its budget in ModelCatalog");
        return 1;
    }
    string path = Path.Combine(outputFolder, entry.Name + ".vox");
    byte[] bytes = VoxWriter.Write(new VoxFile(new[] { model }, palette, 150));
    VoxReader.Read(bytes, path); // the game's own reader must accept every file we ship
    File.WriteAllBytes(path, bytes);
    written.Add(Path.GetFileName(path));
    models.Add(entry.Name, model);
    Console.WriteLine($"{entry.Name,-24} {model.SizeX,3}x{model.SizeY,-3}x{model.SizeZ,-3} {count,5} voxels");
}
Console.WriteLine(models.Count + " models written to " + Path.GetFullPath(outputFolder) + " (" + Palette.Count + " palette colours)");
foreach (string stale in Directory.GetFiles(outputFolder, "*.vox").Select(file => Path.GetFileName(file)).Order(StringComparer.Ordinal))
{
    if (!written.Contains(stale))
    {
        Console.Error.WriteLine("warning: " + stale + " in " + outputFolder + " is not made by the generator (left as it is; delete it if it is stale)");
    }
}

if (previewFolder is not null)
{
    Previews.Write(previewFolder, models, palette);
    Console.WriteLine("previews written to " + Path.GetFullPath(previewFolder));
}
return 0;
