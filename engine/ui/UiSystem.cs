using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The UI of one engine run: the enabled canvases, the walk of their trees that finds what is visible
/// (shared by the event system's hit tests and the draw list), and the font metrics labels are measured with.
/// Nothing here allocates per frame once the arrays have grown to the UI's size.</summary>
public sealed class UiSystem : EngineSystem
{
    private static readonly RectangleF Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private readonly List<Canvas> _canvases = new();
    private readonly UiDrawList _drawList = new();
    private UiElement[] _elements = new UiElement[64];
    private UiBatch[] _batches = new UiBatch[8];
    private int[] _order = new int[8];
    private int _elementCount;
    private int _batchCount;
    private int _serial;
    private IFontMetrics _fontMetrics = new FixedAdvanceFontMetrics();

    public static UiSystem Current => EngineSystems.Get<UiSystem>();

    /// <summary>Measures label text; the window backend sets its font's metrics, headless runs keep fixed advances.</summary>
    public IFontMetrics FontMetrics
    {
        get => _fontMetrics;
        set => _fontMetrics = value ?? throw new ArgumentNullException(nameof(value), "Font metrics cannot be null; use FixedAdvanceFontMetrics for headless runs.");
    }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The UI part of this frame's drawing (screen canvases and world canvases with their cameras), built into
    /// reused arrays. The backend calls it in its render step; it reflects the UI as it stands at the call.</summary>
    public UiDrawList BuildDrawList()
    {
        Refresh();
        _drawList.Build(this);
        return _drawList;
    }

    /// <summary>The top-most graphic that catches pointers at a screen point, or null: screen canvases from the
    /// highest sorting order down, then world canvases; inside a canvas the last drawn first.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int o = _batchCount - 1; o >= 0; o--)
        {
            ref UiBatch batch = ref _batches[_order[o]];
            if (!UiRaycast.ScreenToCanvas(batch.Root, screenPoint, out Vector2 point))
            {
                continue;
            }
            for (int i = batch.FirstElement + batch.ElementCount - 1; i >= batch.FirstElement; i--)
            {
                ref UiElement element = ref _elements[i];
                if (element.BlocksRaycasts && element.Graphic.RaycastTarget && element.Graphic.IsPresent() && element.Rect.Contains(point)
                    && (!element.Clipped || element.Clip.Contains(point)))
                {
                    return element.Graphic;
                }
            }
        }
        return null;
    }

    /// <summary>Walks the canvas trees again (layout, visibility, groups, masks, draw order).</summary>
    public void Refresh()
    {
        _elementCount = 0;
        _batchCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsPresent() && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                AddBatch(canvas, canvas, 1f, true, Unbounded, false);
            }
        }
        // Batches found while walking (nested canvases with their own sorting) are walked in turn.
        for (int b = 0; b < _batchCount; b++)
        {
            WalkBatch(b);
        }
        SortBatches();
    }

    internal ReadOnlySpan<UiElement> Elements => _elements.AsSpan(0, _elementCount);

    internal int BatchCount => _batchCount;

    internal ref UiBatch BatchInDrawOrder(int index) => ref _batches[_order[index]];

    internal int NextSerial() => ++_serial;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void OnShutdown()
    {
        _canvases.Clear();
        Array.Clear(_elements);
        Array.Clear(_batches);
        _elementCount = 0;
        _batchCount = 0;
    }

    private void AddBatch(Canvas canvas, Canvas root, float alpha, bool blocks, RectangleF clip, bool clipped)
    {
        if (_batchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
            Array.Resize(ref _order, _batches.Length);
        }
        _batches[_batchCount++] = new UiBatch
        {
            Canvas = canvas,
            Root = root,
            InheritedAlpha = alpha,
            InheritedBlocks = blocks,
            InheritedClip = clip,
            InheritedClipped = clipped,
        };
    }

    private void WalkBatch(int batchIndex)
    {
        ref UiBatch batch = ref _batches[batchIndex];
        batch.FirstElement = _elementCount;
        Canvas canvas = batch.Canvas;
        Canvas root = batch.Root;
        Visit(canvas.Transform, root, batchIndex, batch.InheritedAlpha, batch.InheritedBlocks, batch.InheritedClip, batch.InheritedClipped, isBatchRoot: true);
        // The array may have moved while batches were added.
        _batches[batchIndex].ElementCount = _elementCount - _batches[batchIndex].FirstElement;
    }

    private void Visit(Transform node, Canvas root, int batchIndex, float alpha, bool blocks, RectangleF clip, bool clipped, bool isBatchRoot)
    {
        GameObject owner = node.GameObject;
        if (!owner.ActiveInHierarchy)
        {
            return;
        }
        RectTransform? rect = null;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        Canvas? nestedCanvas = null;
        List<Component> components = owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r when rect is null: rect = r; break;
                case Graphic g when graphic is null: graphic = g; break;
                case CanvasGroup c when group is null: group = c; break;
                case RectMask m when mask is null: mask = m; break;
                case Canvas c when nestedCanvas is null: nestedCanvas = c; break;
            }
        }
        if (rect is null)
        {
            return;
        }
        if (!isBatchRoot && nestedCanvas is not null)
        {
            if (!nestedCanvas.Enabled)
            {
                return;
            }
            if (nestedCanvas.OverrideSorting)
            {
                AddBatch(nestedCanvas, root, alpha, blocks, clip, clipped);
                return;
            }
        }
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        RectangleF canvasRect = rect.CanvasRect;
        if (mask is not null && mask.Enabled)
        {
            clip = clipped ? UiRaycast.Intersect(clip, canvasRect) : canvasRect;
            clipped = true;
        }
        if (graphic is not null && graphic.Enabled && (!clipped || UiRaycast.Overlaps(canvasRect, clip)))
        {
            if (_elementCount == _elements.Length)
            {
                Array.Resize(ref _elements, _elements.Length * 2);
            }
            _elements[_elementCount++] = new UiElement
            {
                Graphic = graphic,
                RectTransform = rect,
                Rect = canvasRect,
                Clip = clip,
                Clipped = clipped,
                GroupAlpha = alpha,
                BlocksRaycasts = blocks,
            };
        }
        for (int c = 0; c < node.ChildCount; c++)
        {
            Visit(node.GetChild(c), root, batchIndex, alpha, blocks, clip, clipped, isBatchRoot: false);
        }
    }

    /// <summary>Draw order: world canvases, then screen canvases; each by sorting order, then by when the canvas was
    /// enabled. Insertion sort: there are a handful of canvases.</summary>
    private void SortBatches()
    {
        for (int i = 0; i < _batchCount; i++)
        {
            _order[i] = i;
        }
        for (int i = 1; i < _batchCount; i++)
        {
            int current = _order[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_order[j], current))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = current;
        }
    }

    private bool DrawsAfter(int a, int b)
    {
        Canvas ca = _batches[a].Canvas;
        Canvas cb = _batches[b].Canvas;
        int modeA = _batches[a].Root.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        int modeB = _batches[b].Root.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        if (modeA != modeB)
        {
            return modeA > modeB;
        }
        if (ca.SortingOrder != cb.SortingOrder)
        {
            return ca.SortingOrder > cb.SortingOrder;
        }
        return ca.EnableSerial > cb.EnableSerial;
    }
}
