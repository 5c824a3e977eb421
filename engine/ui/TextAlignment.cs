/*
 * Names nine text positions, ordered so UiDrawList can derive column (value % 3) and row (value /
 * 3).
 */
namespace Dunmarrow.Engine;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
