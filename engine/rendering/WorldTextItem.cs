using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Text drawn facing the screen, centred on a world point: floating damage numbers. Size is the font size in
/// pixels; colour is linear RGBA 0..1 with the fade applied to alpha.</summary>
public readonly record struct WorldTextItem(Vector3 Position, string Text, float Size, Vector4 Color);
