using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>The voxel model viewer: every model of content/Voxels on a street of ground tiles, as the renderer draws
/// them in the game (one static batch each).</summary>
internal static class VoxelTownScene
{
    private const float PieceSize = 0.2f;

    public static void Build(Scene scene)
    {
        SceneKit.Sun();
        SceneKit.PhoneCamera(new Vector3(0f, 24f, -16f), new Vector3(0f, 0f, 7f), 50f);
        Mesh cube = Mesh.CreateCube(PieceSize);
        Material material = SceneKit.Material("Voxel", Vector4.One);
        string[] files = Directory.GetFiles(ContentPaths.Voxels, "*.vox");
        Array.Sort(files, StringComparer.Ordinal);

        var props = new List<string>();
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name.StartsWith("ground-", StringComparison.Ordinal))
            {
                continue;
            }
            props.Add(file);
        }

        // A road down the middle, pavement and grass either side, 5 units per tile.
        string[] columns = { "ground-grass", "ground-pavement", "ground-road", "ground-pavement", "ground-grass" };
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < columns.Length; column++)
            {
                string tile = row == 2 && columns[column] == "ground-road" ? "ground-road-crossing" : columns[column];
                Place(Path.Combine(ContentPaths.Voxels, tile + ".vox"), new Vector3((column - 2) * 5f, 0f, row * 5f - 2f), cube, material, sink: true);
            }
        }
        for (int i = 0; i < props.Count; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            int slot = i / 2;
            float x = side * (4.6f + (slot % 2) * 3.6f);
            float z = -2.5f + (slot / 2) * 2.4f;
            Place(props[i], new Vector3(x, 0f, z), cube, material, sink: false);
        }
        Log.Info("voxel-town: " + props.Count + " models from " + ContentPaths.Voxels);
    }

    private static void Place(string file, Vector3 position, Mesh cube, Material material, bool sink)
    {
        VoxFile vox = VoxReader.Read(file);
        GameObject template = VoxelModelBuilder.BuildTemplate(vox.Models[0], vox.Palette, Path.GetFileNameWithoutExtension(file), PieceSize, cube, material);
        // Ground tiles are one voxel thick: sink them so their top face is the ground.
        Vector3 at = sink ? position - new Vector3(0f, PieceSize * 0.99f, 0f) : position;
        EngineObject.Instantiate(template, at, Quaternion.Identity);
    }
}
