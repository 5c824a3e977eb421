using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>An RGBA texture held on the CPU, 8 bits per channel, row 0 at the bottom (like screen coordinates).
/// Every change bumps <see cref="Version"/>, so the backend re-uploads it once before it next draws it.</summary>
public sealed class Texture2D : Asset
{
    private byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Texture '" + name + "' must have a positive size, got " + width + "x" + height + ".");
        }
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    public TextureFilterMode FilterMode { get; set; } = TextureFilterMode.Bilinear;

    /// <summary>Bumped on every change of the pixels or the size.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the bottom; read-only view (write through the setters so the version moves).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Vector4 GetPixel(int x, int y)
    {
        int offset = Offset(x, y);
        return new Vector4(_pixels[offset], _pixels[offset + 1], _pixels[offset + 2], _pixels[offset + 3]) / 255f;
    }

    /// <summary>Sets one pixel from a colour with channels in 0..1 (clamped).</summary>
    public void SetPixel(int x, int y, Vector4 color)
    {
        int offset = Offset(x, y);
        Vector4 bytes = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        _pixels[offset] = (byte)bytes.X;
        _pixels[offset + 1] = (byte)bytes.Y;
        _pixels[offset + 2] = (byte)bytes.Z;
        _pixels[offset + 3] = (byte)bytes.W;
        Version++;
    }

    public void Fill(Vector4 color)
    {
        Vector4 bytes = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = (byte)bytes.X;
            _pixels[i + 1] = (byte)bytes.Y;
            _pixels[i + 2] = (byte)bytes.Z;
            _pixels[i + 3] = (byte)bytes.W;
        }
        Version++;
    }

    /// <summary>Replaces every pixel with RGBA bytes (Width x Height x 4, bottom row first).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException("Texture '" + Name + "' needs " + _pixels.Length + " bytes (" + Width + "x" + Height + " RGBA), got " + rgba.Length + ".", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>Changes the size; the pixels are cleared to transparent.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Texture '" + Name + "' must have a positive size, got " + width + "x" + height + ".");
        }
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Version++;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Pixel (" + x + ", " + y + ") lies outside texture '" + Name + "' of " + Width + "x" + Height + ".");
        }
        return (y * Width + x) * 4;
    }
}
