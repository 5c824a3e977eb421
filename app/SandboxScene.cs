/*
 * Builds a small playable scene on top of TornadoShowcase. Build first lets the showcase create
 * its world, then gives the tornado found there its damage and reach, and finally places one voxel
 * object for each row of Layout. Each object is a copy of a template built from its .vox file, and
 * the templates share one cube mesh and one material.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

namespace Dunmarrow.Tornado;

/// <summary>The game scene until the full level loop is assembled: the player's tornado on a walled ground among
/// destructible objects built from the town's voxel models. Steer with WASD, the arrows or the mouse; the tornado tears
/// the objects apart and carries their pieces around its funnel.</summary>
public static class SandboxScene
{
    public const string Path = "Scenes/Game";

    /// <summary>
    /// Used for both the cube mesh and the template builder, so the cubes keep matching the spacing
    /// they are built with.
    /// </summary>
    private const float VoxelSize = 0.2f;

    /// <summary>
    /// X and Z are ground positions, with the height fixed at 0. Turn is a rotation about the
    /// vertical axis, and Health goes into the template.
    /// </summary>
    private static readonly (string Model, float X, float Z, float Turn, float Health)[] Layout =
    {
        ("house-cottage", -8f, 8f, 0f, 120f), ("house-twostorey", 0f, 10f, 0f, 160f), ("shop-awning", 8f, 8f, 0f, 120f),
        ("tree-round", -11f, 2f, 0f, 40f), ("tree-pine", 11f, 3f, 0f, 40f), ("car-hatchback", -4f, 3f, 90f, 30f),
        ("car-van", 5f, 2f, 90f, 40f), ("fence-picket", -8f, 4.5f, 0f, 10f), ("bench", 2f, 5f, 0f, 10f),
        ("lamp-post", -2f, 6f, 0f, 10f), ("water-tower", -9f, -8f, 0f, 200f), ("house-cottage-blue", 8f, -8f, 0f, 120f),
        ("tree-round-olive", 0f, -10f, 0f, 40f), ("car-pickup", -3f, -5f, 0f, 30f), ("hay-bale", 4f, -4f, 0f, 10f),
        ("rock-large", 11f, -2f, 0f, 20f), ("trash-bin", -6f, -1f, 0f, 10f), ("barrel", 6f, -1f, 0f, 10f),
    };

    public static void Build(Scene scene)
    {
        TornadoShowcase.Build(scene);
        // Must follow the showcase build, because it searches the scene for the tornado created
        // there.
        GiveTheTornadoItsReach();
        Mesh cube = Mesh.CreateCube(VoxelSize);
        var material = new Material("Voxel", Vector4.One);
        string tag = GameConfig.Instance.IntactParticleTag;
        int layer = FirstLayer(GameConfig.Instance.ParticleLayerMask.Value);
        var templates = new Dictionary<string, GameObject>();
        foreach ((string model, float x, float z, float turn, float health) in Layout)
        {
            string file = System.IO.Path.Combine(ContentPaths.Voxels, model + ".vox");
            // A missing model costs only its own object; the rest of the layout is still built.
            if (!File.Exists(file))
            {
                Log.Warning("Sandbox: no voxel model " + file + "; its object is left out.");
                continue;
            }
            // Health is part of the key because it is built into the template: the same model with
            // another health needs its own template, while an exact repeat reuses the first and
            // skips reading the file.
            if (!templates.TryGetValue(model + health, out GameObject? template))
            {
                VoxFile vox = VoxReader.Read(file);
                template = VoxelObjectBuilder.BuildTemplate(vox.Models[0], vox.Palette, model, VoxelSize, 1, health, tag, layer, cube, material);
                templates.Add(model + health, template);
            }
            EngineObject.Instantiate(template, new Vector3(x, 0f, z), EngineMath.AngleAxis(turn, Vector3.UnitY));
        }
    }

    /// <summary>The showcase's tornado only moves; here it also reaches out and captures what it tears off.</summary>
    private static void GiveTheTornadoItsReach()
    {
        foreach (TornadoPhysic physic in EngineObject.FindObjectsOfType<TornadoPhysic>())
        {
            physic.Dps = 60f;
            // The sphere goes on the same object as the TornadoPhysic, once per tornado found, so
            // calling this twice would add a second one.
            var reach = physic.GameObject.AddComponent<SphereCollider>();
            reach.Radius = 1.6f;
            reach.IsTrigger = true;
            if (physic.center is not null)
            {
                physic.center.LocalPosition = new Vector3(0f, 1f, 0f);
            }
        }
    }

    /// <summary>
    /// Returns the lowest set bit's index: mask 12 (binary 1100) gives 2. An empty mask gives 0,
    /// the same answer as a mask with bit 0 set.
    /// </summary>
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
