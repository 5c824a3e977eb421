// Generates the town's voxel models (.vox) from code:
//
//   dotnet run --project tools/VoxelGen -- content/Voxels
//   dotnet run --project tools/VoxelGen -- content/Voxels --preview /tmp/voxel-preview
//   dotnet run --project tools/VoxelGen -- content/Voxels --check
//
// The first argument is the folder the .vox files go to. --preview DIR also renders every model, a contact sheet
// (contact-sheet.png) and a small street (town.png) into DIR. The folder's README.md (the list of files with
// their voxel counts) is written with the models. --check writes nothing: it builds everything twice,
// and fails when the two builds differ or when a file in the folder is missing or differs from what the
// generator makes (for CI: the committed models are up to date). Output is deterministic: the same command
// writes byte-identical .vox files.
using Dunmarrow.Engine;
using Dunmarrow.VoxelGen;

const string Usage = "usage: dotnet run --project tools/VoxelGen -- <output folder> [--preview <folder>] [--check]";

string? outputFolder = null;
string? previewFolder = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--preview")
    {
        if (i + 1 >= args.Length)
        {
            return Fail("--preview needs a folder after it");
        }
        previewFolder = args[++i];
    }
    else if (args[i] == "--check")
    {
        check = true;
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        return Fail("unknown option '" + args[i] + "'");
    }
    else if (outputFolder is null)
    {
        outputFolder = args[i];
    }
    else
    {
        return Fail("more than one output folder given ('" + outputFolder + "' and '" + args[i] + "')");
    }
}
if (outputFolder is null)
{
    return Fail("no output folder given");
}

IReadOnlyList<GeneratedModel> generated;
try
{
    generated = Generator.BuildAll();
}
catch (InvalidOperationException error)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}

if (check)
{
    return Check(outputFolder, generated);
}

Directory.CreateDirectory(outputFolder);
foreach (GeneratedModel model in generated)
{
    File.WriteAllBytes(Path.Combine(outputFolder, model.FileName), model.Bytes);
    VoxModel m = model.Model;
    Console.WriteLine($"{model.Entry.Name,-24} {m.SizeX,3} x {m.SizeY,3} x {m.SizeZ,3} {m.Voxels.Length,6} voxels");
}
File.WriteAllText(Path.Combine(outputFolder, ContentReadme.FileName), ContentReadme.Build(generated));
Console.WriteLine(generated.Count + " models and " + ContentReadme.FileName + " written to " + Path.GetFullPath(outputFolder) + " (" + Palette.Count + " palette colours)");
ReportForeignFiles(outputFolder, generated);

if (previewFolder is not null)
{
    var models = new Dictionary<string, VoxModel>(StringComparer.Ordinal);
    foreach (GeneratedModel model in generated)
    {
        models.Add(model.Entry.Name, model.Model);
    }
    Previews.Write(previewFolder, models, Palette.ToVoxPalette());
    Console.WriteLine("previews written to " + Path.GetFullPath(previewFolder));
}
return 0;

static int Fail(string problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Usage);
    return 2;
}

static int Check(string folder, IReadOnlyList<GeneratedModel> generated)
{
    int problems = 0;
    IReadOnlyList<GeneratedModel> again = Generator.BuildAll();
    for (int i = 0; i < generated.Count; i++)
    {
        if (!generated[i].Bytes.AsSpan().SequenceEqual(again[i].Bytes))
        {
            Console.Error.WriteLine(generated[i].FileName + ": two builds differ; a builder uses unseeded randomness or unordered data");
            problems++;
        }
        string path = Path.Combine(folder, generated[i].FileName);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine(path + " is missing; run the generator without --check");
            problems++;
        }
        else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(generated[i].Bytes))
        {
            Console.Error.WriteLine(path + " differs from what the generator makes; run the generator without --check and commit the result");
            problems++;
        }
    }
    string readme = Path.Combine(folder, ContentReadme.FileName);
    if (!File.Exists(readme) || File.ReadAllText(readme) != ContentReadme.Build(generated))
    {
        Console.Error.WriteLine(readme + " is missing or out of date; run the generator without --check");
        problems++;
    }
    ReportForeignFiles(folder, generated);
    Console.WriteLine(problems == 0 ? generated.Count + " models up to date and deterministic in " + Path.GetFullPath(folder) : problems + " problem(s) found");
    return problems == 0 ? 0 : 1;
}

static void ReportForeignFiles(string folder, IReadOnlyList<GeneratedModel> generated)
{
    if (!Directory.Exists(folder))
    {
        return;
    }
    var known = new HashSet<string>(StringComparer.Ordinal);
    foreach (GeneratedModel model in generated)
    {
        known.Add(model.FileName);
    }
    foreach (string file in Directory.GetFiles(folder, "*.vox").Select(path => Path.GetFileName(path)).Order(StringComparer.Ordinal))
    {
        if (!known.Contains(file))
        {
            Console.Error.WriteLine("warning: " + file + " in " + folder + " is not made by the generator (left as it is; delete it if it is stale)");
        }
    }
}
