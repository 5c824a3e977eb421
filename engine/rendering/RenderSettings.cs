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

    /// <summary>Whether a play area is set: ground beyond it fades into the sky over <see cref="FogAreaFade"/>.</summary>
    public static bool HasFogArea => RenderWorld.Current.FogAreaFade > 0f;

    public static Vector3 FogAreaCentre => RenderWorld.Current.FogAreaCentre;

    public static Vector2 FogAreaHalfSize => RenderWorld.Current.FogAreaHalfSize;

    public static float FogAreaFade => RenderWorld.Current.FogAreaFade;

    /// <summary>Sets the rectangular play area (centre, half sizes along X and Z): outside it the world fades to the
    /// sky colour over <paramref name="fade"/> units, so the level seems to float in haze rather than end at an edge.
    /// <paramref name="ownerId"/> names who set it (an instance id), so a level being replaced clears only its own area.</summary>
    public static void SetFogArea(Vector3 centre, Vector2 halfSize, float fade, int ownerId = 0)
    {
        if (!(halfSize.X >= 0f && halfSize.Y >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(halfSize), halfSize, "The fog area's half sizes must be zero or more.");
        }
        if (!(fade > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fade), fade, "The fog area's fade width must be above zero; call ClearFogArea to remove it.");
        }
        RenderWorld.Current.FogAreaCentre = centre;
        RenderWorld.Current.FogAreaHalfSize = halfSize;
        RenderWorld.Current.FogAreaFade = fade;
        RenderWorld.Current.FogAreaOwner = ownerId;
    }

    /// <summary>Removes the play area if <paramref name="ownerId"/> set the current one.</summary>
    public static void ClearFogArea(int ownerId = 0)
    {
        if (RenderWorld.Current.FogAreaOwner == ownerId)
        {
            RenderWorld.Current.FogAreaFade = 0f;
        }
    }
}
