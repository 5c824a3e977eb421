namespace Dunmarrow.VoxelGen;

/// <summary>How a tornado skin's colours are laid on its funnel.</summary>
internal enum SkinColoring
{
    /// <summary>Horizontal bands of a few layers each, the colours in turn.</summary>
    Bands,

    /// <summary>Spiral stripes round the funnel, the colours in turn.</summary>
    Stripes,

    /// <summary>One colour per height range, bottom to top.</summary>
    Gradient,
}
