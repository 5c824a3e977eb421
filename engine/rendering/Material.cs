using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>How a surface is shaded: base colour (linear RGBA 0..1; alpha counts only when <see cref="transparent"/>),
/// an optional texture, emission added after lighting. Shared by many renderers; the backend reads it every frame.</summary>
public sealed class Material : Asset
{
    public Vector4 color = Vector4.One;

    /// <summary>A texture asset (the UI model's Texture2D) or null for plain colour.</summary>
    public Asset? texture;

    /// <summary>Light the surface gives off itself (RGB, linear; added to the lit colour).</summary>
    public Vector3 emission = Vector3.Zero;

    /// <summary>Drawn after opaque geometry with alpha blending, sorted back to front.</summary>
    public bool transparent;

    public Material()
    {
        Name = "Material";
    }

    public Material(string name, Vector4 color)
    {
        Name = name;
        this.color = color;
    }
}
