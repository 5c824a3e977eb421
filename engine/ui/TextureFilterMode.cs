namespace Dunmarrow.Engine;

public enum TextureFilterMode
{
    /// <summary>Nearest texel: crisp pixel art.</summary>
    Point,
    Bilinear,
}
