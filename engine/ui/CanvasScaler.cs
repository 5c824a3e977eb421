using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Scales a screen canvas to the screen: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the
/// canvas is laid out at the reference resolution and scaled by the screen's width (match 0), height (match 1) or a
/// logarithmic mix between the two, so the layout looks the same on every phone.</summary>
public sealed class CanvasScaler : Behaviour
{
    [Setting] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Setting] private Vector2 referenceResolution = new(1080f, 1920f);
    [Setting] private float matchWidthOrHeight;
    [Setting] private float scaleFactor = 1f;

    private Vector4 _cachedKey = new(-1f);
    private float _cachedFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution of '" + Name + "' must be positive in both axes.");
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 scales by width, 1 by height, between mixes them.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Scale factor of '" + Name + "' must be positive.");
            }
            scaleFactor = value;
        }
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }
        // Every element's layout asks for the factor; the logarithms are worked out once per screen size.
        var key = new Vector4(screenWidth, screenHeight, referenceResolution.X * 4096f + referenceResolution.Y, matchWidthOrHeight);
        if (key == _cachedKey)
        {
            return _cachedFactor;
        }
        _cachedKey = key;
        _cachedFactor = Compute(screenWidth, screenHeight);
        return _cachedFactor;
    }

    private float Compute(int screenWidth, int screenHeight)
    {
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
