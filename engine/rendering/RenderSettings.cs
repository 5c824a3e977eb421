using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Scene-wide lighting and fog of the current run (reset with every fresh engine state).</summary>
public static class RenderSettings
{
    /// <summary>Linear RGB light reaching every surface regardless of the directional light.</summary>
    public static Vector3 AmbientColor
    {
        get => RenderWorld.Current.AmbientColor;
        set => RenderWorld.Current.AmbientColor = value;
    }

    public static bool FogEnabled
    {
        get => RenderWorld.Current.FogEnabled;
        set => RenderWorld.Current.FogEnabled = value;
    }

    public static Vector3 FogColor
    {
        get => RenderWorld.Current.FogColor;
        set => RenderWorld.Current.FogColor = value;
    }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public static float FogStart
    {
        get => RenderWorld.Current.FogStart;
        set => RenderWorld.Current.FogStart = value;
    }

    /// <summary>Distance where fog is complete; must be beyond <see cref="FogStart"/>.</summary>
    public static float FogEnd
    {
        get => RenderWorld.Current.FogEnd;
        set
        {
            if (!(value > RenderWorld.Current.FogStart))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "FogEnd must lie beyond FogStart (" + RenderWorld.Current.FogStart + ").");
            }
            RenderWorld.Current.FogEnd = value;
        }
    }
}
