using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Scrolls a raw image's texture rectangle endlessly at <see cref="velocity"/> texture units per second
/// (scaled time, so it stands still while the game is paused).</summary>
public sealed class RawImageUVScrolller : Behaviour
{
    public Vector2 velocity;

    private RawImage? _rawImage;

    protected override void OnCreate()
    {
        _rawImage = GameObject.GetComponent<RawImage>()
            ?? throw new InvalidOperationException("RawImageUVScrolller on '" + GameObject.Name + "' needs a RawImage on the same object.");
    }

    protected override void OnUpdate()
    {
        RectangleF rect = _rawImage!.UvRect;
        float dt = Time.DeltaTime;
        _rawImage.UvRect = rect with { X = rect.X + velocity.X * dt, Y = rect.Y + velocity.Y * dt };
    }
}
