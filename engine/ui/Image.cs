namespace Dunmarrow.Engine;

/// <summary>Draws a sprite (or a plain colour without one): stretched, 9-sliced, or partly filled.</summary>
public sealed class Image : Graphic
{
    [Setting] private Sprite? sprite;
    [Setting] private ImageType type = ImageType.Simple;
    [Setting] private FillMethod fillMethod = FillMethod.Horizontal;
    [Setting] private float fillAmount = 1f;
    [Setting] private int fillOrigin;
    [Setting] private bool fillClockwise = true;
    [Setting] private bool fillCenter = true;
    [Setting] private bool preserveAspect;

    public Image()
        : base(raycastTargetByDefault: true)
    {
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The shown part of a filled image, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            int maximum = fillMethod == FillMethod.Radial360 ? 3 : 1;
            if (value < 0 || value > maximum)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fill origin of image '" + Name + "' must be 0.." + maximum + " for " + fillMethod + ".");
            }
            fillOrigin = value;
        }
    }

    /// <summary>Radial fills turn clockwise (seen on screen) when true.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    /// <summary>Fits the sprite inside the rectangle with its own aspect ratio (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }
}
