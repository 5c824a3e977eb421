using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Turns a voxel model into a template: a root with a <see cref="StaticBatchRoot"/> and one child piece per
/// voxel (a cube renderer coloured from the palette), standing on the root's origin and centred on it. MagicaVoxel's
/// axes (X right, Y depth, Z up) become the engine's X right, Z forward, Y up, so a model's front (-Y) faces -Z.
/// <paramref name="configurePiece"/> lets callers add what their pieces need (colliders, tags, layers).</summary>
public static class VoxelModelBuilder
{
    public static GameObject BuildTemplate(VoxModel model, uint[] palette, string name, float pieceSize, Mesh cube, Material material,
        Action<GameObject, Voxel>? configurePiece = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(palette);
        if (!(pieceSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pieceSize), pieceSize, "Piece size must be positive.");
        }
        GameObject root = GameObject.CreateTemplate(name);
        root.AddComponent<StaticBatchRoot>();
        var offset = new Vector3(model.SizeX * 0.5f, 0f, model.SizeY * 0.5f);
        foreach (Voxel voxel in model.Voxels)
        {
            GameObject piece = GameObject.CreateTemplate("Piece");
            piece.Transform.SetParent(root.Transform, false);
            piece.Transform.LocalPosition = (new Vector3(voxel.X + 0.5f, voxel.Z + 0.5f, voxel.Y + 0.5f) - offset) * pieceSize;
            piece.AddComponent<MeshFilter>().SharedMesh = cube;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.SetColorOverride(PackedColor.Unpack(palette[voxel.ColorIndex]));
            configurePiece?.Invoke(piece, voxel);
        }
        return root;
    }
}
