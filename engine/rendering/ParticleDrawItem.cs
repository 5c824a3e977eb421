using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>One live particle: world position, size (world units across) and colour (linear RGBA 0..1).</summary>
public readonly record struct ParticleDrawItem(Vector3 Position, float Size, Vector4 Color);
