namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Scalar helpers.</summary>
public static class MathUtility
{
    /// <summary>1 above zero, -1 below, 0 for zero (either sign) and for not-a-number.</summary>
    public static float Sign(float f) => f > 0f ? 1f : f < 0f ? -1f : 0f;
}
