using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Linear RGBA 0..1 colours packed into 32 bits, bytes R, G, B, A in memory (R in the lowest byte).</summary>
public static class PackedColor
{
    public static uint Pack(Vector4 color)
    {
        uint r = ToByte(color.X);
        uint g = ToByte(color.Y);
        uint b = ToByte(color.Z);
        uint a = ToByte(color.W);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public static Vector4 Unpack(uint packed)
        => new((packed & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, (packed >> 24) / 255f);

    private static uint ToByte(float value) => (uint)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
