/*
 * Converts the UI system's sorted elements into flat arrays of items, text runs and batches. Build
 * empties the lists, walks the batches in draw order and calls Emit for each element. Emit skips
 * what would not be visible, fills in the shared fields and lets PrepareImage or PrepareText
 * complete the item. Batches point into the items, and text items into the text runs, by first
 * index and count, so these ranges hold until the next Build.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The UI part of a frame's drawing, read by the backend: canvas batches in draw order (world canvases,
/// then screen canvases, each by sorting order), each a range of items in hierarchy order, plus the text runs that
/// text items point into. The arrays are reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private UiTextRun[] _textRuns = new UiTextRun[32];
    private UiCanvasBatch[] _batches = new UiCanvasBatch[8];
    private int _itemCount;
    private int _textRunCount;
    private int _batchCount;

    /// <summary>
    /// Covers the used part of the array; the next Build clears and refills it, so the span should
    /// not be kept across frames.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, _itemCount);

    public ReadOnlySpan<UiTextRun> TextRuns => _textRuns.AsSpan(0, _textRunCount);

    public ReadOnlySpan<UiCanvasBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>
    /// The batch must come from this list's latest Build, since its indices mean nothing against
    /// other contents.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> ItemsOf(in UiCanvasBatch batch) => _items.AsSpan(batch.FirstItem, batch.ItemCount);

    public ReadOnlySpan<UiTextRun> TextRunsOf(in UiDrawItem item) => _textRuns.AsSpan(item.FirstTextRun, item.TextRunCount);

    internal void Build(UiSystem system)
    {
        // Clears the used entries while the counts still tell how many there are. This drops
        // references to graphics, textures and strings that a shorter frame would otherwise keep
        // alive.
        Array.Clear(_items, 0, _itemCount);
        Array.Clear(_textRuns, 0, _textRunCount);
        Array.Clear(_batches, 0, _batchCount);
        _itemCount = 0;
        _textRunCount = 0;
        _batchCount = 0;
        ReadOnlySpan<UiElement> elements = system.Elements;
        IFontMetrics metrics = system.FontMetrics;
        for (int b = 0; b < system.BatchCount; b++)
        {
            ref UiBatch source = ref system.BatchInDrawOrder(b);
            Canvas root = source.Root;
            bool world = root.RenderMode == CanvasRenderMode.WorldSpace;
            // Screen canvases are scaled to pixels here: at a scale factor of 2, a width of 50
            // becomes 100. World canvases keep their units, because CanvasToWorld does the
            // mapping.
            float unit = world ? 1f : root.ScaleFactor;
            if (_batchCount == _batches.Length)
            {
                Array.Resize(ref _batches, _batches.Length * 2);
            }
            // Remembered before the elements are walked; the item count is taken as a difference
            // afterwards, because Emit may skip elements.
            int firstItem = _itemCount;
            for (int i = source.FirstElement; i < source.FirstElement + source.ElementCount; i++)
            {
                Emit(elements[i], root, unit, metrics);
            }
            // Render mode, camera and matrix come from the root, while the sorting order comes
            // from the batch's own canvas, which may be a nested one.
            _batches[_batchCount++] = new UiCanvasBatch
            {
                Canvas = source.Canvas,
                RenderMode = root.RenderMode,
                Camera = world ? root.EventCamera : null,
                CanvasToWorld = world ? root.Transform.LocalToWorldMatrix : Matrix4x4.Identity,
                SortingOrder = source.Canvas.SortingOrder,
                FirstItem = firstItem,
                ItemCount = _itemCount - firstItem,
            };
        }
    }

    private void Emit(in UiElement element, Canvas root, float unit, IFontMetrics metrics)
    {
        Graphic graphic = element.Graphic;
        Vector4 color = graphic.Color * graphic.Tint;
        color.W *= element.GroupAlpha;
        // Nothing would show, so no item is made. The check also guarantees a positive width and
        // height for the divisions in FitAspect.
        if (color.W <= 0f || element.Rect.Width <= 0f || element.Rect.Height <= 0f)
        {
            return;
        }
        // The defaults suit a plain image: the whole texture and a full fill. The switch below
        // overrides what its kind of graphic needs.
        var item = new UiDrawItem
        {
            Source = graphic,
            Rect = Scale(element.Rect, unit),
            Color = color,
            Uv = new RectangleF(0f, 0f, 1f, 1f),
            Clip = Scale(element.Clip, unit),
            Clipped = element.Clipped,
            FillAmount = 1f,
        };
        switch (graphic)
        {
            case Image image:
                if (!PrepareImage(image, root, unit, ref item))
                {
                    return;
                }
                break;
            case RawImage raw:
                item.Kind = UiDrawKind.RawImage;
                item.Texture = raw.Texture;
                item.Uv = raw.UvRect;
                break;
            case Label label:
                if (label.Text.Length == 0)
                {
                    return;
                }
                PrepareText(label, element, unit, ref item);
                break;
            default:
                // Other kinds of graphic give no item; a new kind needs its own case here to be
                // drawn.
                return;
        }
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_itemCount++] = item;
    }

    /// <summary>
    /// Returns false when the image has nothing to draw, and Emit then adds no item. Without a
    /// sprite the texture stays null and the plain colour is drawn.
    /// </summary>
    private static bool PrepareImage(Image image, Canvas root, float unit, ref UiDrawItem item)
    {
        item.Kind = UiDrawKind.Image;
        item.ImageType = image.Type;
        Sprite? sprite = image.Sprite;
        if (sprite is not null)
        {
            item.Texture = sprite.Texture;
            item.Uv = sprite.UvRect;
        }
        // Done before the fill is cropped, so that the fill amount applies to the fitted picture
        // and not to the whole rectangle.
        if (image.PreserveAspect && sprite is not null && image.Type != ImageType.Sliced)
        {
            item.Rect = FitAspect(item.Rect, sprite.Aspect, image.RectTransform.Pivot);
        }
        switch (image.Type)
        {
            case ImageType.Filled:
                item.FillMethod = image.FillMethod;
                item.FillAmount = image.FillAmount;
                item.FillOrigin = image.FillOrigin;
                item.FillClockwise = image.FillClockwise;
                if (item.FillAmount <= 0f)
                {
                    return false;
                }
                // Horizontal and vertical fills are cut here, rectangle and UV together, so the
                // picture is cropped rather than squeezed.
                if (image.FillMethod != FillMethod.Radial360)
                {
                    UiFill.CropLinear(item.Rect, item.Uv, image.FillMethod, image.FillOrigin, image.FillAmount, out item.Rect, out item.Uv);
                }
                break;
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                // Sprite pixels to canvas units as the canvas's reference sees them, then to the item's units.
                float perUnit = sprite.PixelsPerUnit / root.ReferencePixelsPerUnit;
                Vector4 border = sprite.Border / perUnit * unit;
                // Borders that together exceed the rectangle shrink in proportion so that they do
                // not overlap: 30 + 30 in a width of 40 become 20 + 20. Each axis shrinks on its
                // own.
                float shrinkX = border.X + border.Z > item.Rect.Width ? item.Rect.Width / (border.X + border.Z) : 1f;
                float shrinkY = border.Y + border.W > item.Rect.Height ? item.Rect.Height / (border.Y + border.W) : 1f;
                item.SliceBorder = new Vector4(border.X * shrinkX, border.Y * shrinkY, border.Z * shrinkX, border.W * shrinkY);
                Texture2D texture = sprite.Texture;
                // Uses the sprite's own pixels without scale or shrink, so the same part of the
                // texture is sampled: 16 pixels of a 64 pixel texture are 0.25.
                item.SliceUvBorder = new Vector4(sprite.Border.X / texture.Width, sprite.Border.Y / texture.Height, sprite.Border.Z / texture.Width, sprite.Border.W / texture.Height);
                item.FillCenter = image.FillCenter;
                break;
            // Reached when the guard above fails: without a sprite or a border there is nothing to
            // slice, and the image is drawn as a simple one.
            case ImageType.Sliced:
                item.ImageType = ImageType.Simple;
                break;
        }
        return true;
    }

    private void PrepareText(Label label, in UiElement element, float unit, ref UiDrawItem item)
    {
        TextLayout layout = label.Layout;
        Vector2 scale = element.RectTransform.CanvasScale * unit;
        RectangleF rect = item.Rect;
        float lineHeight = layout.LineHeight * scale.Y;
        // Depends on the order of TextAlignment: MiddleRight is 5, which gives column 2 and row 1.
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float block = layout.LineCount * lineHeight;
        // Upper edge of the text block, with Y pointing up. In a rectangle from 0 to 100, three
        // lines of height 20 start at 100, 80 or 60 for upper, middle and lower.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.Y + block,
        };
        item.Kind = UiDrawKind.Text;
        item.FontSize = layout.FontSize * scale.Y;
        item.Alignment = label.Alignment;
        item.FirstTextRun = _textRunCount;
        ReadOnlySpan<TextLine> lines = layout.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            TextLine line = lines[i];
            float width = line.Width * scale.X;
            // Each line is aligned by its own width, so centred and right-aligned lines start at
            // different places.
            float x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            if (_textRunCount == _textRuns.Length)
            {
                Array.Resize(ref _textRuns, _textRuns.Length * 2);
            }
            _textRuns[_textRunCount++] = new UiTextRun
            {
                Text = label.Text,
                Start = line.Start,
                Length = line.Length,
                Box = new RectangleF(x, top - (i + 1) * lineHeight, width, lineHeight),
                FontSize = item.FontSize,
            };
        }
        item.TextRunCount = _textRunCount - item.FirstTextRun;
    }

    /// <summary>
    /// Shrinks one side to reach the aspect and shares the spare room by the pivot: 200 x 100 at
    /// aspect 1 becomes 100 x 100, moved right by 50 for a pivot of 0.5 and by 0 for a pivot of 0.
    /// </summary>
    private static RectangleF FitAspect(RectangleF rect, float aspect, Vector2 pivot)
    {
        float rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            float width = rect.Height * aspect;
            return new RectangleF(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        float height = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }

    private static RectangleF Scale(RectangleF rect, float unit) => new(rect.X * unit, rect.Y * unit, rect.Width * unit, rect.Height * unit);
}
