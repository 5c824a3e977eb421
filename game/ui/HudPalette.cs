using System.Numerics;

namespace Dunmarrow.Game.UI;

/// <summary>The colours of the game's screens: bright, low-saturation pastels on soft paper panels with dark slate
/// ink, so text stays readable over both the sky and the grass.</summary>
public static class HudPalette
{
    public static readonly Vector4 Ink = new(0.2f, 0.24f, 0.32f, 1f);
    public static readonly Vector4 InkSoft = new(0.38f, 0.43f, 0.52f, 1f);
    public static readonly Vector4 Paper = new(0.99f, 0.98f, 0.95f, 0.94f);
    public static readonly Vector4 Track = new(0.2f, 0.26f, 0.36f, 0.22f);
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Mint = new(0.4f, 0.8f, 0.6f, 1f);
    public static readonly Vector4 Sky = new(0.45f, 0.64f, 0.93f, 1f);
    public static readonly Vector4 Coral = new(0.95f, 0.51f, 0.45f, 1f);
    public static readonly Vector4 Amber = new(0.99f, 0.75f, 0.33f, 1f);
    public static readonly Vector4 GoldInk = new(0.86f, 0.58f, 0.1f, 1f);
    public static readonly Vector4 Lilac = new(0.7f, 0.6f, 0.92f, 1f);
    public static readonly Vector4 XpFill = new(0.42f, 0.76f, 0.95f, 1f);
    public static readonly Vector4 Backdrop = new(0.12f, 0.16f, 0.24f, 0.5f);
    public static readonly Vector4 LowFuel = new(0.93f, 0.36f, 0.32f, 1f);
}
