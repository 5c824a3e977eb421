using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;

namespace Dunmarrow.Game.World;

/// <summary>Turns the level layouts (content/Resources/Layouts) into level templates registered as "Levels/NAME", and
/// into scenes "Scenes/Levels/NAME" of the build list that hold one copy of the template: a
/// walled ground, the layout's voxel objects built from the models in content/Voxels, and a <see cref="LevelComposer"/>
/// that brings the player and the level's states to life when the level is loaded. Runs once the first scene has loaded
/// (the modules it reads, such as the piece tags, are bootstrapped by then); the level database looks its templates up
/// only when a level loads.</summary>
public static class LevelTemplateBuilder
{
    public const string LayoutFolder = "Layouts";
    public const float VoxelSize = 0.2f;
    public const int WallLayer = 10;
    public const string GroundName = "Ground";

    /// <summary>Resource folder of the level templates ("Levels/Level01").</summary>
    public const string TemplateFolder = "Levels";

    /// <summary>Scene path folder of the same levels as scenes ("Scenes/Levels/Level01").</summary>
    public const string SceneFolder = "Scenes/Levels";

    private static readonly Vector4 GrassColor = new(0.55f, 0.74f, 0.42f, 1f);

    [AfterFirstScene]
    public static void RegisterLevels()
    {
        IReadOnlyList<LevelLayout> layouts = Resources.LoadAll<LevelLayout>(LayoutFolder);
        if (layouts.Count == 0)
        {
            return;
        }
        string? voxels = FindVoxelFolder();
        if (voxels is null)
        {
            throw new ContentException(string.Join(", ", Resources.Roots), "$", "a Voxels folder beside the resource root for the level layouts' models");
        }
        var models = new ModelCache(voxels);
        foreach (LevelLayout layout in layouts)
        {
            string name = layout.ResourcePath[(LayoutFolder.Length + 1)..];
            GameObject template = Build(name, layout, models);
            Resources.Register(TemplateFolder + "/" + name, template);
            // The same level as a scene of its own, for a scene level database; building the scene places one copy.
            SceneManager.AddToBuild(SceneFolder + "/" + name, _ => EngineObject.Instantiate(template));
        }
    }

    /// <summary>The level template of one layout.</summary>
    public static GameObject Build(string name, LevelLayout layout, ModelCache models)
    {
        GameObject root = GameObject.CreateTemplate(name);
        GameObject ground = GameObject.CreateTemplate(GroundName);
        ground.Transform.SetParent(root.Transform, false);
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(layout.groundSize, layout.groundSize);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground " + name, GrassColor);
        ground.AddComponent<GroundFog>();
        LevelBoundary boundary = ground.AddComponent<LevelBoundary>();
        boundary.wallMask = WallLayer;
        string[] tiles = layout.tiles ?? Array.Empty<string>();
        if (tiles.Length > 0)
        {
            // The plain ground stays just below the tiles so no seam between them shows the sky.
            ground.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
            BuildTiles(root.Transform, tiles, models);
        }

        for (int i = 0; i < layout.objects.Length; i++)
        {
            models.Require(layout.objects[i].model, layout.ResourcePath, i);
        }
        LevelComposer composer = root.AddComponent<LevelComposer>();
        composer.layout = layout;
        composer.models = models;
        composer.fuel = layout.fuel;
        composer.wallLayer = WallLayer;
        composer.tutorialSteps = layout.tutorialSteps ?? Array.Empty<string>();
        return root;
    }

    /// <summary>The layout's voxel objects, placed under <paramref name="root"/> of a level coming alive. They are built
    /// then rather than held by the template, so a run keeps only the levels it plays in memory.
    /// <para>The copies are built on worker threads (<see cref="BulkInstantiation"/>); each is placed in an inactive
    /// holder, given its layout placement and health, then moved under the active "Objects" parent, where it comes
    /// alive while the next ones are still being copied. The objects come alive in the order they would have as one
    /// batch, each with its layout health. Their colliders join the physics world at the next physics step, as any
    /// collider does: building them here, inside the level's allocation window, left the collector three extra
    /// collections (one full) in the first seconds of play.</para></summary>
    public static Transform BuildObjects(Transform root, LevelLayout layout, ModelCache models)
    {
        var parent = new GameObject("Objects");
        parent.Transform.SetParent(root, false);
        var holder = new GameObject("Objects being placed");
        holder.SetActive(false);
        holder.Transform.SetParent(root, false);
        LevelLayout.LayoutObject[] items = layout.objects;
        var templates = new GameObject[items.Length];
        int pieces = 0;
        for (int i = 0; i < items.Length; i++)
        {
            templates[i] = models.Get(items[i].model);
            pieces += templates[i].GetComponent<VoxelObject>()!.particleParent!.ChildCount;
        }
        // What shed pieces and the statics they wake take in play is made while the level is loading, on the main
        // thread while the workers copy the first objects.
        BulkInstantiation.Instantiate(templates, holder.Transform, (i, placed) =>
        {
            LevelLayout.LayoutObject item = items[i];
            placed.Name = item.model;
            placed.Transform.SetLocalPositionAndRotation(new Vector3(item.x, 0f, item.z), EngineMath.AngleAxis(item.turn, Vector3.UnitY));
            placed.GetComponent<VoxelObject>()!.initialHealth = item.health * layout.healthFactor;
            placed.Transform.SetParent(parent.Transform, false);
        }, () => VoxelObject.ReserveForShedding(root, pieces));
        EngineObject.DestroyImmediate(holder);
        return parent.Transform;
    }

    private static void BuildTiles(Transform root, string[] tiles, ModelCache models)
    {
        GameObject parent = GameObject.CreateTemplate("Ground Tiles");
        parent.Transform.SetParent(root, false);
        for (int row = 0; row < tiles.Length; row++)
        {
            for (int column = 0; column < tiles[row].Length; column++)
            {
                (string model, float turn) = GroundTiles.Describe(tiles[row][column]);
                GameObject tile = GameObject.CreateTemplate(model);
                tile.Transform.SetParent(parent.Transform, false);
                tile.Transform.LocalPosition = GroundTiles.TileCentre(row, column, tiles.Length);
                tile.Transform.LocalRotation = EngineMath.AngleAxis(turn, Vector3.UnitY);
                tile.AddComponent<MeshFilter>().SharedMesh = models.GroundMesh(model);
                tile.AddComponent<MeshRenderer>().SharedMaterial = models.GroundMaterial;
            }
        }
    }

    private static string? FindVoxelFolder()
    {
        foreach (string root in Resources.Roots)
        {
            string candidate = Path.GetFullPath(Path.Combine(root, "..", "Voxels"));
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The models of the layouts: each .vox file read once, each voxel-object template built once when a level
    /// first needs it, and the flat ground-tile meshes.</summary>
    public sealed class ModelCache
    {
        private readonly string _folder;
        private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
        private readonly Mesh _cube = Mesh.CreateCube(VoxelSize);
        private readonly Material _material = new("Voxel", Vector4.One);
        private readonly Dictionary<string, Mesh> _groundMeshes = new(StringComparer.Ordinal);
        private readonly Dictionary<string, VoxFile> _files = new(StringComparer.Ordinal);

        public ModelCache(string folder) => _folder = folder;

        /// <summary>White, so the tiles show their vertex colours.</summary>
        public Material GroundMaterial { get; } = new("Ground tiles", Vector4.One);

        /// <summary>The flat mesh of a ground model, built once.</summary>
        public Mesh GroundMesh(string model)
        {
            if (!_groundMeshes.TryGetValue(model, out Mesh? mesh))
            {
                VoxFile vox = VoxReader.Read(ModelFile(model));
                mesh = GroundTiles.BuildMesh(vox.Models[0], vox.Palette, model, VoxelSize);
                _groundMeshes.Add(model, mesh);
            }
            return mesh;
        }

        private string ModelFile(string model)
        {
            string file = Path.Combine(_folder, model + ".vox");
            if (!File.Exists(file))
            {
                throw new ContentException(file, "$", "the voxel model named by a level layout");
            }
            return file;
        }

        /// <summary>Reads the model a layout names, once, so a missing or damaged file stops start-up (naming the layout and
        /// the object) rather than the level that first uses it.</summary>
        public void Require(string model, string layoutPath, int index)
        {
            if (_files.ContainsKey(model))
            {
                return;
            }
            string file = Path.Combine(_folder, model + ".vox");
            if (!File.Exists(file))
            {
                throw new ContentException(file, "$", "the voxel model named by objects[" + index + "].model of the level layout " + layoutPath);
            }
            _files.Add(model, VoxReader.Read(file));
        }

        /// <summary>The voxel-object template of a model (health is set on each placed copy), built once.</summary>
        public GameObject Get(string model)
        {
            if (_templates.TryGetValue(model, out GameObject? template))
            {
                return template;
            }
            if (!_files.TryGetValue(model, out VoxFile? vox))
            {
                vox = VoxReader.Read(ModelFile(model));
                _files.Add(model, vox);
            }
            GameConfig config = GameConfig.Instance;
            template = VoxelObjectBuilder.BuildTemplate(vox.Models[0], vox.Palette, model, VoxelSize, 1, 1f,
                config.IntactParticleTag, FirstLayer(config.ParticleLayerMask.Value), _cube, _material);
            _templates.Add(model, template);
            return template;
        }

        private static int FirstLayer(int mask)
        {
            for (int layer = 0; layer < 32; layer++)
            {
                if ((mask & (1 << layer)) != 0)
                {
                    return layer;
                }
            }
            return 0;
        }
    }
}
