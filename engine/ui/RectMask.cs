namespace Dunmarrow.Engine;

/// <summary>Clips everything below its element to the element's rectangle (lists, scroll areas); nested masks
/// intersect. Graphics wholly outside the clip are neither drawn nor hit.</summary>
public sealed class RectMask : Behaviour
{
}
