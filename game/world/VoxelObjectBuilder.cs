using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Turns a voxel model into a voxel object template: a root with a <see cref="VoxelObject"/> whose particle
/// parent is a static batch of cube pieces, one per voxel or one per merged cell of
/// <paramref name="cellSize"/>³ voxels (coloured with the cell's most common colour). Every piece carries a box
/// collider with no body (a static collider until shed), the intact tag and the given layer.</summary>
public static class VoxelObjectBuilder
{
    public const string ParticleParentName = "Particles";

    public static GameObject BuildTemplate(VoxModel model, uint[] palette, string name, float voxelSize, int cellSize, float initialHealth,
        string intactTag, int pieceLayer, Mesh cube, Material material)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(cube);
        ArgumentNullException.ThrowIfNull(material);
        if (cellSize < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size is the number of voxels along each side of one piece; it must be at least 1.");
        }
        if (!(voxelSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(voxelSize), voxelSize, "Voxel size must be positive.");
        }
        if (!(initialHealth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(initialHealth), initialHealth, "Initial health must be positive.");
        }
        if (string.IsNullOrEmpty(intactTag))
        {
            throw new ArgumentException("Pieces need the intact-piece tag (GameConfig.IntactParticleTag).", nameof(intactTag));
        }
        VoxModel pieces = cellSize == 1 ? model : MergeCells(model, cellSize);
        float pieceSize = voxelSize * cellSize;
        var boxSize = new Vector3(pieceSize);
        GameObject particles = VoxelModelBuilder.BuildTemplate(pieces, palette, ParticleParentName, pieceSize, cube, material, (piece, _) =>
        {
            piece.Tag = intactTag;
            piece.Layer = pieceLayer;
            piece.AddComponent<BoxCollider>().Size = boxSize;
        });
        GameObject root = GameObject.CreateTemplate(name);
        root.Layer = pieceLayer;
        particles.Transform.SetParent(root.Transform, false);
        var voxelObject = root.AddComponent<VoxelObject>();
        voxelObject.particleParent = particles.Transform;
        voxelObject.initialHealth = initialHealth;
        return root;
    }

    /// <summary>The model at a coarser grid: one voxel per occupied cell of <paramref name="cellSize"/>³ voxels,
    /// coloured with the colour most voxels of the cell have (the lowest palette index on a tie).</summary>
    public static VoxModel MergeCells(VoxModel model, int cellSize)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (cellSize < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be at least 1.");
        }
        int sizeX = (model.SizeX + cellSize - 1) / cellSize;
        int sizeY = (model.SizeY + cellSize - 1) / cellSize;
        int sizeZ = (model.SizeZ + cellSize - 1) / cellSize;
        var counts = new Dictionary<(int X, int Y, int Z), int[]>();
        var order = new List<(int X, int Y, int Z)>();
        foreach (Voxel voxel in model.Voxels)
        {
            var cell = (voxel.X / cellSize, voxel.Y / cellSize, voxel.Z / cellSize);
            if (!counts.TryGetValue(cell, out int[]? colours))
            {
                colours = new int[256];
                counts.Add(cell, colours);
                order.Add(cell);
            }
            colours[voxel.ColorIndex]++;
        }
        var merged = new Voxel[order.Count];
        for (int i = 0; i < merged.Length; i++)
        {
            (int x, int y, int z) = order[i];
            int[] colours = counts[order[i]];
            int best = 0;
            for (int c = 1; c < colours.Length; c++)
            {
                if (colours[c] > colours[best])
                {
                    best = c;
                }
            }
            merged[i] = new Voxel((byte)x, (byte)y, (byte)z, (byte)best);
        }
        return new VoxModel(sizeX, sizeY, sizeZ, merged);
    }
}
