using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.World;

/// <summary>Builds, in the active scene, a headless town for tests, benchmarks and stress runs: a ground, voxel objects
/// made of solid boxes of pieces, and tornados moved by code. Nothing here draws; the pieces still carry renderers
/// so a window build of the same scene shows them.</summary>
public static class HeadlessTownScene
{
    public const string IntactTag = "IntactParticle";
    public const string DamagedTag = "DamagedParticle";
    public const int PieceLayer = 8;
    public const float PieceSize = 0.2f;

    /// <summary>Registers the configuration modules the world code reads, with neutral values (health scale 1), unless
    /// the run already has them (and the event bus switches, quiet).</summary>
    public static void InstallModules()
    {
        var modules = new List<Module>();
        if (!EventBusConfigModule.HasInstance)
        {
            modules.Add(new EventBusConfigModule { LogEmit = false });
        }
        if (!GameDesignSettings.HasInstance)
        {
            modules.Add(new GameDesignSettings
            {
                TornadoLevelXPLimits = new[] { 50, 120 },
                LevelGoldPrizes = new[] { 100 },
                HealthScaleByLeveIndex = new[] { 1f },
                SizeUpgrades = new[] { new GameDesignSettings.Upgrade<float>(1f, 0) },
                SpeedUpgrades = new[] { new GameDesignSettings.Upgrade<float>(5f, 0) },
                DamageMultiplierUpgrades = new[] { new GameDesignSettings.Upgrade<float>(1f, 0) },
            });
        }
        if (!GameConfig.HasInstance)
        {
            modules.Add(new GameConfig
            {
                IntactParticleTag = IntactTag,
                DamagedParticleTag = DamagedTag,
                VoxelObjectLayerMask = LayerMask.FromLayers(PieceLayer),
                ParticleLayerMask = LayerMask.FromLayers(PieceLayer),
            });
        }
        new ModuleRegistry(modules.ToArray()).Bootstrap();
    }

    /// <summary>A static ground box whose top is at y = 0.</summary>
    public static GameObject CreateGround(float size = 200f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>A voxel object template: a solid box of <paramref name="sizeX"/> × <paramref name="sizeY"/> ×
    /// <paramref name="sizeZ"/> pieces standing on its origin.</summary>
    public static GameObject CreateBoxTemplate(string name, int sizeX, int sizeY, int sizeZ, float initialHealth)
    {
        var voxels = new Voxel[sizeX * sizeY * sizeZ];
        int n = 0;
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeZ; y++)
            {
                for (int z = 0; z < sizeY; z++)
                {
                    voxels[n++] = new Voxel((byte)x, (byte)y, (byte)z, 1);
                }
            }
        }
        var model = new VoxModel(sizeX, sizeZ, sizeY, voxels);
        return VoxelObjectBuilder.BuildTemplate(model, VoxFile.DefaultPalette(), name, PieceSize, 1, initialHealth, GameConfig.Instance.IntactParticleTag,
            PieceLayer, SharedCube(), SharedMaterial());
    }

    /// <summary>A copy of <paramref name="template"/> standing at <paramref name="position"/>.</summary>
    public static VoxelObject PlaceObject(GameObject template, Vector3 position)
        => EngineObject.Instantiate(template, position, Quaternion.Identity).GetComponent<VoxelObject>()!;

    /// <summary>A tornado at <paramref name="position"/>: a sphere trigger of <paramref name="radius"/> with its
    /// <see cref="TornadoPhysic"/> and the pivot of its captured pieces one unit up.</summary>
    public static TornadoPhysic CreateTornado(Vector3 position, float radius = 1.5f, float dps = 50f, int capacity = 500,
        float rotationSpeed = 180f, float vacumSpeed = 6f)
    {
        GameObject tornado = GameObject.CreateTemplate("Tornado");
        tornado.AddComponent<SphereCollider>();
        var trigger = tornado.GetComponent<SphereCollider>()!;
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        GameObject pivot = GameObject.CreateTemplate("Center");
        pivot.Transform.SetParent(tornado.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var physic = tornado.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.Dps = dps;
        physic.maxActiveParticleCount = capacity;
        physic.RotationSpeed = rotationSpeed;
        physic.VacumSpeed = vacumSpeed;
        GameObject copy = EngineObject.Instantiate(tornado, position, Quaternion.Identity);
        EngineObject.DestroyImmediate(tornado);
        return copy.GetComponent<TornadoPhysic>()!;
    }

    /// <summary>A loose piece (damaged tag, static collider, no object) at <paramref name="position"/>, as a shed piece
    /// that stopped falling.</summary>
    public static Collider CreateLoosePiece(Vector3 position)
    {
        var piece = new GameObject("LoosePiece") { Tag = GameConfig.Instance.DamagedParticleTag, Layer = PieceLayer };
        piece.Transform.Position = position;
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(PieceSize);
        return box;
    }

    private static Mesh SharedCube() => Mesh.CreateCube(PieceSize);

    private static Material SharedMaterial() => new();
}
