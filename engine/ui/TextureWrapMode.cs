namespace Dunmarrow.Engine;

/// <summary>How texture coordinates outside 0..1 are sampled.</summary>
public enum TextureWrapMode
{
    Clamp,
    /// <summary>The texture tiles (scrolling raw images need this).</summary>
    Repeat,
}
