using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Builds the tornado skins at start-up and registers them as resources for the skin database: the default
/// funnel ("Skins/Funnel") and one skin per voxel model named skin-NAME.vox in the Voxels folder beside a resource root
/// ("Skins/NAME"), each with an icon painted by code ("Sprites/Skins/NAME"). It runs before the framework's bootstrap
/// (start-up hooks run in order of their type's full name, and Dunmarrow.Game sorts before Dunmarrow.Talvane).</summary>
public static class SkinTemplates
{
    public const float PieceSize = 0.2f;
    public const string FunnelName = "Funnel";

    private static readonly Vector4 FunnelColor = new(0.64f, 0.7f, 0.8f, 1f);

    [BeforeFirstScene]
    public static void RegisterSkins()
    {
        Register(FunnelName, TornadoFunnel.CreateSkinTemplate("Default Funnel", FunnelColor), FunnelColor);
        string? folder = FindVoxelFolder();
        if (folder is null)
        {
            return;
        }
        Mesh cube = Mesh.CreateCube(PieceSize);
        var material = new Material("Skin voxel", Vector4.One);
        string[] files = Directory.GetFiles(folder, "skin-*.vox");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file)["skin-".Length..];
            VoxFile vox = VoxReader.Read(file);
            Register(name, Build(name, vox, cube, material), DominantColor(vox));
        }
    }

    /// <summary>A skin from a voxel model, wrapped in a translucent swirl of its dominant colour. The model stands along
    /// the engine's up axis; the skin root's forward points up, so spinning about forward turns the funnel about its own
    /// axis.</summary>
    public static TornadoSkin Build(string name, VoxFile vox, Mesh cube, Material material)
    {
        GameObject root = GameObject.CreateTemplate("Skin " + name);
        Quaternion forwardUp = EngineMath.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        root.Transform.LocalRotation = forwardUp;
        TornadoSkin skin = root.AddComponent<TornadoSkin>();
        GameObject model = VoxelModelBuilder.BuildTemplate(vox.Models[0], vox.Palette, "Model", PieceSize, cube, material);
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalRotation = Quaternion.Inverse(forwardUp);
        // Translucent wind in the model's own colour wraps it, so every skin reads as a swirling tornado of its colour.
        VoxModel shape = vox.Models[0];
        float footprint = MathF.Max(shape.SizeX, shape.SizeY) * PieceSize * 0.5f;
        GameObject swirl = TornadoFunnel.AddSwirl(root.Transform, "Skin " + name, DominantColor(vox), 2, shape.SizeZ * PieceSize * 1.2f, MathF.Max(0.4f, footprint * 0.8f));
        swirl.Transform.LocalRotation = Quaternion.Inverse(forwardUp);
        return skin;
    }

    private static void Register(string name, TornadoSkin template, Vector4 color)
    {
        Resources.Register("Skins/" + name, template.GameObject);
        Resources.Register("Sprites/Skins/" + name, PaintIcon(name, color));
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

    private static Vector4 DominantColor(VoxFile vox)
    {
        var counts = new int[256];
        foreach (Voxel voxel in vox.Models[0].Voxels)
        {
            counts[voxel.ColorIndex]++;
        }
        int best = 1;
        for (int i = 2; i < 256; i++)
        {
            if (counts[i] > counts[best])
            {
                best = i;
            }
        }
        return PackedColor.Unpack(vox.Palette[best]);
    }

    /// <summary>A round badge with a funnel silhouette in the skin's colour.</summary>
    private static Sprite PaintIcon(string name, Vector4 color)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Skin icon " + name);
        var badge = new Vector4(0.97f, 0.95f, 0.90f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f;
                float dy = y + 0.5f - size * 0.5f;
                float edge = size * 0.48f - MathF.Sqrt(dx * dx + dy * dy);
                if (edge <= 0f)
                {
                    texture.SetPixel(x, y, Vector4.Zero);
                    continue;
                }
                // Rows count from the bottom: the funnel is narrow at the foot and wide at the top.
                float t = y / (float)(size - 1);
                float halfWidth = size * (0.05f + 0.3f * t * t);
                bool funnel = MathF.Abs(dx) < halfWidth && y > size * 0.14f && y < size * 0.86f;
                Vector4 pixel = funnel ? color : badge;
                pixel.W = Math.Clamp(edge, 0f, 1f);
                texture.SetPixel(x, y, pixel);
            }
        }
        return Sprite.Create(texture, "Skin icon " + name);
    }
}
