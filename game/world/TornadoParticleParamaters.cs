namespace Dunmarrow.Game.World;

/// <summary>One captured piece's slot on the ring, in the pivot's local space.</summary>
/// <param name="OrbitDiameter">Horizontal distance of the slot from the pivot's vertical axis (used as a radius).</param>
/// <param name="VerticalOffset">Height of the slot above (negative: below) the pivot.</param>
/// <param name="AngleOffset">Angle of the slot about the vertical axis, degrees.</param>
public readonly record struct TornadoParticleParamaters(float OrbitDiameter, float VerticalOffset, float AngleOffset);
