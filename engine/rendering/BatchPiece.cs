using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>One piece of a static batch: an axis-aligned box in the batch root's local space and its colour packed
/// as RGBA bytes (R in the lowest byte, so the bytes lie R, G, B, A in memory).</summary>
public readonly record struct BatchPiece(Vector3 Center, Vector3 Size, uint Color);
