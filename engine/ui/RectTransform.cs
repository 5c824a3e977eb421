using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The 2D layout of a UI element. It sits beside the object's <see cref="Transform"/> (one per UI object)
/// and places the element's rectangle inside its parent's rectangle: the anchors (0..1 of the parent's rectangle)
/// give a reference area, <see cref="SizeDelta"/> is the size beyond that area, <see cref="AnchoredPosition"/> moves
/// the <see cref="Pivot"/> away from its place in the area. The root of a screen canvas is the screen divided by the
/// canvas's scale factor; the root of a world canvas is its own size on the canvas object's XY plane.
/// The layout is computed lazily and again after any change here, above, to the screen or the scale factor.
/// The Transform's local scale (X, Y) scales the element about its pivot, children included; its rotation and
/// position are not used by the layout.</summary>
public sealed class RectTransform : Component
{
    [Setting] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Setting] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Setting] private Vector2 pivot = new(0.5f, 0.5f);
    [Setting] private Vector2 anchoredPosition;
    [Setting] private Vector2 sizeDelta = new(100f, 100f);

    private bool _dirty = true;
    private int _stamp;
    private Transform? _parentTransformSeen;
    private RectTransform? _parent;
    private int _parentStampSeen = -1;
    private int _transformVersionSeen = -1;
    private Vector3 _rootKeySeen;
    private Vector2 _origin;
    private Vector2 _scale = Vector2.One;
    private RectangleF _localRect;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value, nameof(Pivot));
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value, nameof(AnchoredPosition));
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (the pivot is at 0, 0).</summary>
    public RectangleF Rect
    {
        get
        {
            EnsureLayout();
            return _localRect;
        }
    }

    public Vector2 Size => Rect.Max - Rect.Min;

    /// <summary>The rectangle in the root canvas's units (for a screen canvas: origin at the screen's bottom-left).</summary>
    public RectangleF CanvasRect
    {
        get
        {
            EnsureLayout();
            return ToCanvas(_localRect);
        }
    }

    /// <summary>The pivot's position in the root canvas's units.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            EnsureLayout();
            return _origin;
        }
    }

    /// <summary>The element's rectangle in screen pixels: for a screen canvas its exact rectangle, for a world canvas
    /// the bounds of its corners as the canvas's camera sees them.</summary>
    public RectangleF ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetScreenCorners(corners);
            Vector2 min = new(MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X)),
                MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y)));
            Vector2 max = new(MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X)),
                MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y)));
            return RectangleF.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot in screen pixels (where an object following this element should appear).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            EnsureLayout();
            Vector3 point = CanvasToScreen(_origin);
            return new Vector2(point.X, point.Y);
        }
    }

    /// <summary>The root canvas this element is laid out in, or null when it is not under a canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            RectTransform root = this;
            while (root.ParentRect is { } parent)
            {
                root = parent;
            }
            return root.GameObject.GetComponent<Canvas>();
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right): screen pixels (Z = 0) on a screen
    /// canvas, world positions on a world canvas.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        CheckCorners(corners);
        EnsureLayout();
        RectangleF rect = ToCanvas(_localRect);
        Canvas? canvas = RootCanvas;
        Span<Vector2> points = stackalloc Vector2[4] { rect.Min, new(rect.X, rect.YMax), rect.Max, new(rect.XMax, rect.Y) };
        for (int i = 0; i < 4; i++)
        {
            corners[i] = canvas is not null && canvas.RenderMode == CanvasRenderMode.WorldSpace
                ? canvas.Transform.TransformPoint(new Vector3(points[i], 0f))
                : new Vector3(points[i] * ScaleFactorOf(canvas), 0f);
        }
    }

    /// <summary>The four corners in screen pixels (Z is the distance in front of the camera on a world canvas).</summary>
    public void GetScreenCorners(Span<Vector3> corners)
    {
        CheckCorners(corners);
        EnsureLayout();
        RectangleF rect = ToCanvas(_localRect);
        corners[0] = CanvasToScreen(rect.Min);
        corners[1] = CanvasToScreen(new Vector2(rect.X, rect.YMax));
        corners[2] = CanvasToScreen(rect.Max);
        corners[3] = CanvasToScreen(new Vector2(rect.XMax, rect.Y));
    }

    /// <summary>Stretches the element over its parent's rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        // With anchors spanning the parent, the rectangle is the parent's minus the insets.
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left * (1f - pivot.X) - right * pivot.X, bottom * (1f - pivot.Y) - top * pivot.Y);
        _dirty = true;
    }

    /// <summary>Sets anchors, pivot, position and size at once (one layout change).</summary>
    public void SetLayout(Vector2 anchorMinimum, Vector2 anchorMaximum, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        CheckFinite(anchorMinimum, nameof(AnchorMin));
        CheckFinite(anchorMaximum, nameof(AnchorMax));
        CheckFinite(pivotPoint, nameof(Pivot));
        CheckFinite(position, nameof(AnchoredPosition));
        CheckFinite(size, nameof(SizeDelta));
        anchorMin = anchorMinimum;
        anchorMax = anchorMaximum;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
        _dirty = true;
    }

    /// <summary>True when a screen point lies inside the element (for a world canvas: where the camera's ray
    /// through the point meets the canvas plane).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Canvas? canvas = RootCanvas;
        if (!UiRaycast.ScreenToCanvas(canvas, screenPoint, out Vector2 canvasPoint))
        {
            return false;
        }
        return CanvasRect.Contains(canvasPoint);
    }

    /// <summary>Converts a screen point to this element's own units (pivot at 0, 0); false when a world canvas's
    /// plane is not under the point.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!UiRaycast.ScreenToCanvas(RootCanvas, screenPoint, out Vector2 canvasPoint))
        {
            return false;
        }
        EnsureLayout();
        local = new Vector2(
            _scale.X == 0f ? 0f : (canvasPoint.X - _origin.X) / _scale.X,
            _scale.Y == 0f ? 0f : (canvasPoint.Y - _origin.Y) / _scale.Y);
        return true;
    }

    /// <summary>Bumped whenever the computed layout changed; children compare it to know when to recompute.</summary>
    internal int Stamp
    {
        get
        {
            EnsureLayout();
            return _stamp;
        }
    }

    internal Vector2 CanvasScale
    {
        get
        {
            EnsureLayout();
            return _scale;
        }
    }

    internal RectTransform? ParentRect
    {
        get
        {
            Transform? parentTransform = Transform.Parent;
            if (!ReferenceEquals(parentTransform, _parentTransformSeen))
            {
                _parentTransformSeen = parentTransform;
                _parent = parentTransform?.GameObject.GetComponent<RectTransform>();
                _dirty = true;
            }
            else if (_parent is not null && _parent.IsDestroyed)
            {
                _parent = parentTransform?.GameObject.GetComponent<RectTransform>();
                _dirty = true;
            }
            return _parent;
        }
    }

    internal void EnsureLayout()
    {
        RectTransform? parent = ParentRect;
        Transform transform = Transform;
        if (parent is null)
        {
            Canvas? canvas = GameObject.GetComponent<Canvas>();
            bool screen = canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
            Vector3 rootKey = screen ? new Vector3(Screen.Width, Screen.Height, canvas!.ScaleFactor) : new Vector3(-1f, -1f, 0f);
            if (!_dirty && rootKey == _rootKeySeen)
            {
                return;
            }
            _rootKeySeen = rootKey;
            Vector2 size = screen ? new Vector2(Screen.Width, Screen.Height) / rootKey.Z : sizeDelta;
            _localRect = new RectangleF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
            _origin = screen ? size * pivot : Vector2.Zero;
            _scale = Vector2.One;
            _transformVersionSeen = transform.Version;
            _dirty = false;
            _stamp++;
            return;
        }
        int parentStamp = parent.Stamp;
        if (!_dirty && parentStamp == _parentStampSeen && transform.Version == _transformVersionSeen)
        {
            return;
        }
        RectangleF p = parent._localRect;
        Vector2 areaMin = p.Min + anchorMin * (p.Max - p.Min);
        Vector2 areaMax = p.Min + anchorMax * (p.Max - p.Min);
        Vector2 elementSize = areaMax - areaMin + sizeDelta;
        Vector2 pivotInParent = areaMin + (areaMax - areaMin) * pivot + anchoredPosition;
        _localRect = new RectangleF(-elementSize.X * pivot.X, -elementSize.Y * pivot.Y, elementSize.X, elementSize.Y);
        Vector3 localScale = transform.LocalScale;
        _origin = parent._origin + pivotInParent * parent._scale;
        _scale = parent._scale * new Vector2(localScale.X, localScale.Y);
        _parentStampSeen = parentStamp;
        _transformVersionSeen = transform.Version;
        _dirty = false;
        _stamp++;
    }

    /// <summary>A rectangle in this element's own units mapped into the root canvas's units.</summary>
    internal RectangleF ToCanvas(RectangleF local)
    {
        Vector2 a = _origin + local.Min * _scale;
        Vector2 b = _origin + local.Max * _scale;
        return RectangleF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private Vector3 CanvasToScreen(Vector2 canvasPoint)
    {
        Canvas? canvas = RootCanvas;
        if (canvas is not null && canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            Vector3 world = canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f));
            Camera? camera = canvas.EventCamera;
            return camera is null ? new Vector3(world.X, world.Y, 0f) : camera.WorldToScreenPoint(world);
        }
        return new Vector3(canvasPoint * ScaleFactorOf(canvas), 0f);
    }

    private static float ScaleFactorOf(Canvas? canvas) => canvas is null ? 1f : canvas.ScaleFactor;

    private static void CheckCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Corners need room for 4 points, got " + corners.Length + ".", nameof(corners));
        }
    }

    private void Set(ref Vector2 field, Vector2 value, string property)
    {
        CheckFinite(value, property);
        if (field == value)
        {
            return;
        }
        field = value;
        _dirty = true;
    }

    private void CheckFinite(Vector2 value, string property)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentException(property + " of '" + Name + "' must be finite, got " + value + ".", property);
        }
    }
}
