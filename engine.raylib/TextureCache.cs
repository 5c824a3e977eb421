/*
 * Maps each engine texture to a raylib GPU texture, so repeated draws reuse one upload. Get
 * compares the stored version with the texture's current one and picks the cheapest way to match
 * it: return the copy, overwrite its pixels, or replace it. Trim and Dispose free GPU memory, so a
 * handle from Get is good only until the entry is replaced, trimmed or disposed.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>GPU copies of the engine's textures, uploaded once and updated when the texture's version moves.
/// The engine keeps rows from the bottom; the GPU copy keeps them in the same order, so draws flip vertically.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// Width and Height record the size at upload, because an in-place pixel update needs the same
    /// dimensions.
    /// </summary>
    private readonly Dictionary<Texture2D, (RlTexture Gpu, int Version, int Width, int Height)> _textures = new();
    /// <summary>
    /// Scratch list for Trim, kept between calls to avoid allocating; empty outside it.
    /// </summary>
    private readonly List<Texture2D> _gone = new();

    public RlTexture Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
        {
            return cached.Gpu;
        }
        ReadOnlySpan<byte> pixels = texture.Pixels;
        // On a miss, cached is the default tuple with Id 0, so both Id checks fail and control
        // falls through to a first upload.
        if (cached.Gpu.Id != 0 && cached.Width == texture.Width && cached.Height == texture.Height)
        {
            fixed (byte* data = pixels)
            {
                RL.UpdateTexture(cached.Gpu, data);
            }
            _textures[texture] = (cached.Gpu, texture.Version, cached.Width, cached.Height);
            return cached.Gpu;
        }
        if (cached.Gpu.Id != 0)
        {
            RL.UnloadTexture(cached.Gpu);
        }
        RlTexture gpu;
        fixed (byte* data = pixels)
        {
            // The image only borrows the pinned managed pixels for the upload, so it must not be
            // passed to UnloadImage, which would free memory raylib does not own.
            var image = new RlImage
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, texture.FilterMode == TextureFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = (gpu, texture.Version, texture.Width, texture.Height);
        return gpu;
    }

    /// <summary>Frees textures whose engine object was destroyed.</summary>
    public void Trim()
    {
        foreach ((Texture2D texture, var cached) in _textures)
        {
            if (!texture.IsPresent())
            {
                RL.UnloadTexture(cached.Gpu);
                _gone.Add(texture);
            }
        }
        foreach (Texture2D texture in _gone)
        {
            _textures.Remove(texture);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var cached in _textures.Values)
        {
            RL.UnloadTexture(cached.Gpu);
        }
        _textures.Clear();
    }
}
