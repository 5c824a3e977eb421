using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>The UI's TTF fonts, rasterised at a few pixel sizes so text stays crisp at every scale: a request picks
/// the smallest loaded size at or above it. Falls back to raylib's built-in font when the files are missing.</summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _loaded;

    public FontSet(string? directory)
    {
        _regular = new Font[Sizes.Length];
        _bold = new Font[Sizes.Length];
        string? regularPath = directory is null ? null : Path.Combine(directory, "Comfortaa-Regular.ttf");
        string? boldPath = directory is null ? null : Path.Combine(directory, "Comfortaa-Bold.ttf");
        if (regularPath is null || boldPath is null || !File.Exists(regularPath) || !File.Exists(boldPath))
        {
            if (directory is not null)
            {
                Log.Warning("Fonts not found in " + directory + "; using the built-in font.");
            }
            Font fallback = RL.GetFontDefault();
            Array.Fill(_regular, fallback);
            Array.Fill(_bold, fallback);
            return;
        }
        // A damaged font would reach the native rasteriser otherwise: check it first, naming the file.
        FontFileCheck.Validate(regularPath);
        FontFileCheck.Validate(boldPath);
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regularPath, Sizes[i]);
            _bold[i] = Load(boldPath, Sizes[i]);
        }
        _loaded = true;
    }

    public Font Regular(float pixelSize) => _regular[Pick(pixelSize)];

    public Font Bold(float pixelSize) => _bold[Pick(pixelSize)];

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            RL.UnloadFont(_regular[i]);
            RL.UnloadFont(_bold[i]);
        }
    }

    private static Font Load(string path, int size)
    {
        Font font = RL.LoadFontEx(path, size, null!, 0);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int Pick(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return i;
            }
        }
        return Sizes.Length - 1;
    }
}
