using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The root of a UI tree: a screen overlay or a rectangle in the world. Root canvases draw in
/// <see cref="SortingOrder"/> (then in the order they were enabled); a canvas nested under another one is part of
/// its parent's tree unless it sets <see cref="OverrideSorting"/>, which draws its subtree with its own order.
/// Disabling a canvas hides its whole tree and takes it out of pointer hit tests.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Pixels of a sprite per canvas unit that sliced borders are measured against.</summary>
    public const float DefaultReferencePixelsPerUnit = 100f;

    [Setting] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Setting] private Camera? worldCamera;
    [Setting] private int sortingOrder;
    [Setting] private bool overrideSorting;
    [Setting] private float scaleFactor = 1f;
    [Setting] private float referencePixelsPerUnit = DefaultReferencePixelsPerUnit;

    private CanvasScaler? _scaler;
    private RectTransform? _rectTransform;
    private int _enableSerial;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>The camera that sees a world canvas; when unset, the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>The camera used to draw and hit-test a world canvas: <see cref="WorldCamera"/>, else the main camera.</summary>
    public Camera? EventCamera => worldCamera.IsPresent() ? worldCamera : Camera.Main;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>Canvas units to screen pixels for a screen canvas: the scaler's factor when a
    /// <see cref="CanvasScaler"/> is on the object, else this value (1 by default).</summary>
    public float ScaleFactor
    {
        get
        {
            if (_scaler is null || !_scaler.IsPresent())
            {
                _scaler = GameObject.GetComponent<CanvasScaler>();
            }
            return _scaler is not null && _scaler.Enabled ? _scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : scaleFactor;
        }
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Scale factor of canvas '" + Name + "' must be positive.");
            }
            scaleFactor = value;
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Reference pixels per unit of canvas '" + Name + "' must be positive.");
            }
            referencePixelsPerUnit = value;
        }
    }

    public RectTransform RectTransform => _rectTransform is not null && _rectTransform.IsPresent() ? _rectTransform : (_rectTransform = UiObjects.RequireRectTransform(GameObject));

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Canvas-plane point to world (world canvases); for screen canvases the point in pixels at Z = 0.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
        => renderMode == CanvasRenderMode.WorldSpace ? Transform.TransformPoint(new Vector3(canvasPoint, 0f)) : new Vector3(canvasPoint * ScaleFactor, 0f);

    internal int EnableSerial => _enableSerial;

    protected override void OnCreate() => _ = RectTransform;

    protected override void OnEnable()
    {
        UiSystem system = UiSystem.Current;
        _enableSerial = system.NextSerial();
        system.Register(this);
        // Pointer events need the event system to take part in the frame from now on.
        _ = EngineSystems.Get<EventSystem>();
    }

    protected override void OnDisable() => UiSystem.Current.Unregister(this);
}
