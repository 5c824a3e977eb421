using Raylib_cs;

namespace Dunmarrow.Tornado.Tests;

/// <summary>A saved screenshot reduced to what the perk tests compare: how many pixels of the ground part of the
/// picture (below the horizon, where the perks act) fall in each effect's colour range.</summary>
public sealed class PerkShotPicture
{
    /// <summary>The horizon of the perk showcase's camera lies at about 18 % of the height; the sky above it is pale
    /// green-blue and would pass for frost.</summary>
    public const float GroundTop = 0.19f;

    /// <summary>The effect colours, each a range of pixel colours measured on the shots: the blizzard's frost ring and
    /// snow, the earthquake's brown ring and dust, the sand around the mini tornados, fire, the meteors' dark red rocks
    /// and grey smoke, the pale yellow bolt, the black hole's core.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Color, bool>> Signatures = new Dictionary<string, Func<Color, bool>>
    {
        ["frost"] = c => c.G >= 220 && c.R <= 215 && c.B >= 170,
        ["earth"] = c => c.R >= c.G && c.G >= c.B + 30 && c.R >= 70 && c.R <= 200,
        ["sand"] = c => c.R > 175 && c.G > 175 && c.B >= 100 && c.B <= 180 && c.G - c.B > 40 && Math.Abs(c.R - c.G) < 30,
        ["fire"] = c => c.R > 200 && c.G > 70 && c.G < 190 && c.B < 90,
        ["meteor"] = c => (c.R > 60 && c.R < 170 && c.R > 2 * c.G && c.R > 2 * c.B)
            || (c.R >= 55 && c.R <= 125 && c.G <= c.R + 30 && c.B <= c.G && c.B >= c.R - 25),
        ["bolt"] = c => c.R >= 210 && c.G >= 225 && c.B >= 170 && c.B <= 232 && c.G - c.B >= 20,
        ["void"] = c => c.R < 45 && c.G < 45 && c.B < 60,
    };

    private readonly Dictionary<string, int> _counts;

    private PerkShotPicture(string path, int width, int height, int groundPixels, Dictionary<string, int> counts, string appErrors)
    {
        Path = path;
        Width = width;
        Height = height;
        GroundPixels = groundPixels;
        _counts = counts;
        AppErrors = appErrors;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public int GroundPixels { get; }

    /// <summary>What the app wrote to stderr (a missed moment is reported there).</summary>
    public string AppErrors { get; }

    public int Count(string signature) => _counts.TryGetValue(signature, out int count)
        ? count
        : throw new ArgumentException("No colour signature '" + signature + "'; the signatures are: " + string.Join(", ", Signatures.Keys) + ".", nameof(signature));

    public static PerkShotPicture Read(string path, string appErrors)
    {
        Image image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidOperationException("The screenshot " + path + " could not be read as an image.");
        }
        try
        {
            var counts = new Dictionary<string, int>();
            foreach (string name in Signatures.Keys)
            {
                counts[name] = 0;
            }
            int top = (int)(image.Height * GroundTop);
            for (int y = top; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Color color = Raylib.GetImageColor(image, x, y);
                    foreach ((string name, Func<Color, bool> test) in Signatures)
                    {
                        if (test(color))
                        {
                            counts[name]++;
                        }
                    }
                }
            }
            return new PerkShotPicture(path, image.Width, image.Height, (image.Height - top) * image.Width, counts, appErrors);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
