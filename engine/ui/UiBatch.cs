namespace Dunmarrow.Engine;

/// <summary>A canvas tree (a root canvas or a nested canvas with its own sorting) and its range of elements.</summary>
internal struct UiBatch
{
    public Canvas Canvas;
    /// <summary>The root canvas whose units the elements are in.</summary>
    public Canvas Root;
    public int FirstElement;
    public int ElementCount;
    public float InheritedAlpha;
    public bool InheritedBlocks;
    public RectangleF InheritedClip;
    public bool InheritedClipped;
}
