/*
 * Turns the engine's UI draw list into raylib 2D calls in two passes. DrawWorldCanvases builds the
 * list and keeps it in _list; DrawScreenCanvases then reuses that list and clears the field, or
 * builds its own list if the world pass did not run. Both passes go through DrawItems, which sends
 * each item to the text, quad, sliced or radial path. The frameHeight passed down flips y: the
 * screen height for overlays, 0 for world canvases, whose matrix mirrors y instead. Text measuring
 * and drawing share one UTF-8 buffer, so each use sets its text first.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Draws the engine's UI draw list: world-space canvases inside the 3D pass, screen canvases on top.
/// Images (plain, sliced, filled horizontal/vertical/radial), raw images and text with the TTF fonts; clipping with the
/// scissor. Engine rectangles have their origin at the bottom-left; raylib's at the top-left.</summary>
internal sealed unsafe class UiRenderer : IFontMetrics, IDisposable
{
    /// <summary>
    /// Supplied by the caller and not released by Dispose, which frees only the texture cache.
    /// </summary>
    private readonly FontSet _fonts;
    private readonly TextureCache _textures = new();
    private readonly Utf8Text _utf8 = new();
    /// <summary>
    /// Reused output buffer for radial fills; only the first count points returned by RadialPolygon
    /// are valid.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[UiFill.MaximumRadialPoints];
    /// <summary>
    /// Holds the world pass's list until the screen pass takes it; null means no list is waiting.
    /// </summary>
    private UiDrawList? _list;
    /// <summary>
    /// The list whose items are being drawn. DrawText needs it to look up an item's text runs, so
    /// each pass sets it before calling DrawItems.
    /// </summary>
    private UiDrawList? _drawing;

    public UiRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// Counts submitted quads, radial fans and text runs. A sliced image adds up to nine, and
    /// raylib may batch several into one GPU draw.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Uses the same bold font and zero spacing as DrawText, so measured widths match what is
    /// drawn.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        _utf8.Set(text);
        return _utf8.Measure(_fonts.Bold(fontSize), fontSize, 0f).X;
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    /// <summary>Builds this frame's UI draw list (once) and draws the world-space canvases (inside BeginMode3D).</summary>
    public void DrawWorldCanvases()
    {
        DrawCalls = 0;
        _list = UiSystem.Current.BuildDrawList();
        _drawing = _list;
        foreach (ref readonly UiCanvasBatch batch in _list.Batches)
        {
            if (batch.RenderMode != CanvasRenderMode.WorldSpace)
            {
                continue;
            }
            // Canvas units have y up; raylib's 2D drawing has y down: mirror y, then into GL space.
            Matrix4x4 placement = Matrix4x4.CreateScale(1f, -1f, 1f) * batch.CanvasToWorld;
            // Rlgl queues vertices and applies culling state when the batch is flushed. Flushing
            // here draws earlier geometry with culling still on; the flush after PopMatrix draws
            // the canvas before culling returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(WorldSpace.ToRaylib(WorldSpace.ToGl(placement)));
            // With frameHeight 0, a rectangle at y 10 with height 20 is emitted from -30 to -10,
            // and the mirrored matrix brings it back to 10 to 30. World canvases are drawn without
            // scissor clipping, which works in screen pixels.
            DrawItems(_list.ItemsOf(batch), 0f, false);
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Draws the screen canvases over the 3D view.</summary>
    public void DrawScreenCanvases()
    {
        // Without a world pass nothing has reset the counter this frame; otherwise the overlay
        // draws add to the world total.
        if (_list is null)
        {
            DrawCalls = 0;
        }
        UiDrawList list = _list ?? UiSystem.Current.BuildDrawList();
        _drawing = list;
        foreach (ref readonly UiCanvasBatch batch in list.Batches)
        {
            if (batch.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                DrawItems(list.ItemsOf(batch), Screen.Height, true);
            }
        }
        // Dropping the list makes the next frame build a new one instead of drawing this one
        // again.
        _list = null;
    }

    public void Trim() => _textures.Trim();

    public void Dispose() => _textures.Dispose();

    private void DrawItems(ReadOnlySpan<UiDrawItem> items, float frameHeight, bool scissor)
    {
        // Tracks the scissor now in force, so neighbouring items with the same clip share it and
        // the scissor changes only when the clip does.
        bool clipping = false;
        RectangleF activeClip = default;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            if (scissor)
            {
                if (item.Clipped && (!clipping || activeClip != item.Clip))
                {
                    if (clipping)
                    {
                        RL.EndScissorMode();
                    }
                    RectangleF c = item.Clip;
                    // The scissor's origin is the top-left. In a 960-high frame, a clip at y 100
                    // with height 200 starts at 960 - 100 - 200 = 660.
                    RL.BeginScissorMode((int)c.X, (int)(frameHeight - c.Y - c.Height), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    clipping = true;
                    activeClip = c;
                }
                else if (!item.Clipped && clipping)
                {
                    RL.EndScissorMode();
                    clipping = false;
                }
            }
            switch (item.Kind)
            {
                case UiDrawKind.Text:
                    DrawText(item, frameHeight);
                    break;
                case UiDrawKind.RawImage:
                    DrawQuad(item.Rect, item.Uv, item.Texture, item.Color, frameHeight);
                    break;
                default:
                    DrawImage(item, frameHeight);
                    break;
            }
        }
        // Closes a clip left open by the last item, so it does not cut off the next canvas.
        if (clipping)
        {
            RL.EndScissorMode();
        }
    }

    private void DrawImage(in UiDrawItem item, float frameHeight)
    {
        if (item.ImageType == ImageType.Filled)
        {
            if (item.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(item, frameHeight);
                return;
            }
            // The draw list hands over linear fills already cropped to their shown part; cropping again would show
            // the square of the fill amount.
            DrawQuad(item.Rect, item.Uv, item.Texture, item.Color, frameHeight);
            return;
        }
        // Without a texture or a border there is nothing to slice, so the image falls through to a
        // single quad.
        if (item.ImageType == ImageType.Sliced && item.Texture is not null && item.SliceBorder != Vector4.Zero)
        {
            DrawSliced(item, frameHeight);
            return;
        }
        DrawQuad(item.Rect, item.Uv, item.Texture, item.Color, frameHeight);
    }

    private void DrawSliced(in UiDrawItem item, float frameHeight)
    {
        RectangleF r = item.Rect;
        RectangleF uv = item.Uv;
        Vector4 b = item.SliceBorder;    // left, bottom, right, top in rectangle units
        Vector4 ub = item.SliceUvBorder; // the same in UV units
        // Four cut positions per axis bound three columns and rows. A rectangle from x 10 to 110
        // with borders 8 and 12 is cut at 10, 18, 98 and 110, so the corners keep their size and
        // the 80-wide middle stretches.
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + ub.X, uv.XMax - ub.Z, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + ub.Y, uv.YMax - ub.W, uv.YMax };
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !item.FillCenter)
                {
                    continue;
                }
                var part = new RectangleF(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var partUv = new RectangleF(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                // Borders wider than the rectangle make the middle negative: from 10 to 25 with
                // borders 8 and 12 the cuts are 10, 18, 13, 25, and the -5 column is skipped.
                if (part.Width > 0f && part.Height > 0f)
                {
                    DrawQuad(part, partUv, item.Texture, item.Color, frameHeight);
                }
            }
        }
    }

    private void DrawQuad(RectangleF rect, RectangleF uv, Texture2D? texture, Vector4 color, float frameHeight)
    {
        // Empty or fully transparent quads are dropped before they touch the texture cache or the
        // draw count.
        if (rect.Width <= 0f || rect.Height <= 0f || color.W <= 0f)
        {
            return;
        }
        // Raylib places a rectangle by its top edge, so the height is subtracted as well as y.
        var dest = new Rectangle(rect.X, frameHeight - rect.Y - rect.Height, rect.Width, rect.Height);
        Color tint = Renderer.ToColor(color);
        if (texture is null)
        {
            RL.DrawRectangleRec(dest, tint);
        }
        else
        {
            RlTexture gpu = _textures.Get(texture);
            // Rows are kept from the bottom: a negative height flips them upright.
            var source = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, -(uv.Height * gpu.Height));
            RL.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, tint);
        }
        DrawCalls++;
    }

    private void DrawRadial(in UiDrawItem item, float frameHeight)
    {
        RectangleF rect = item.Rect;
        int count = UiFill.RadialPolygon(rect, item.FillMethod, item.FillOrigin, item.FillClockwise, item.FillAmount, _fan);
        // Fewer than three points enclose no area, so nothing is drawn.
        if (count < 3)
        {
            return;
        }
        Color tint = Renderer.ToColor(item.Color);
        RlTexture? gpu = item.Texture is null ? null : _textures.Get(item.Texture);
        // A new draw mode starts a draw with the default texture: set the texture after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(gpu?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Point 0 is shared by all triangles, so count points give count - 2 of them: five points
        // give (0, 2, 1), (0, 3, 2) and (0, 4, 3).
        for (int i = 1; i < count - 1; i++)
        {
            // Raylib's 2D triangles are counter-clockwise on screen: centre, next, current.
            Vertex(_fan[0], rect, item.Uv, frameHeight);
            Vertex(_fan[i + 1], rect, item.Uv, frameHeight);
            Vertex(_fan[i], rect, item.Uv, frameHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <summary>
    /// Maps the point's relative position in rect onto uv: x 35 in a rectangle at 10 with width 100
    /// is 0.25 across, so a uv starting at 0.5 with width 0.5 gives 0.625. Only the position is
    /// flipped; v grows upwards with y because texture rows start at the bottom.
    /// </summary>
    private static void Vertex(Vector2 point, RectangleF rect, RectangleF uv, float frameHeight)
    {
        float u = uv.X + (point.X - rect.X) / rect.Width * uv.Width;
        float v = uv.Y + (point.Y - rect.Y) / rect.Height * uv.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(point.X, frameHeight - point.Y);
    }

    private void DrawText(in UiDrawItem item, float frameHeight)
    {
        UiDrawList list = _drawing!;
        Color tint = Renderer.ToColor(item.Color);
        foreach (ref readonly UiTextRun run in list.TextRunsOf(item))
        {
            if (run.Length == 0)
            {
                continue;
            }
            Font font = _fonts.Bold(run.FontSize);
            // Raylib draws text from its top-left corner, so this is the top edge of the run's
            // box.
            var at = new Vector2(run.Box.X, frameHeight - run.Box.Y - run.Box.Height);
            // Encodes only this run's slice of the text, avoiding a substring per run; Draw then
            // reads the buffer, so Set must come first.
            _utf8.Set(run.Text.AsSpan(run.Start, run.Length));
            _utf8.Draw(font, at, run.FontSize, 0f, tint);
            DrawCalls++;
        }
    }
}
