/*
 * Checks what the UI hands over for drawing: which graphics appear, in what order, and with which
 * rectangle, texture area, colour, clip and border. Most tests build a canvas with UiFixture and
 * read the result of UiSystem.Current.BuildDrawList, calling it again after a change because a
 * list describes the moment it was built. The radial fill test needs no world and calls UiFill
 * directly with a buffer of its own.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class UiDrawListTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 200f, 12.5f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 137.5f, 200f, 12.5f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100f, 200f, 50f, 50f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, 100f, 290f, 50f, 10f, 0f, 0.9f, 1f, 0.1f)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 100f, 200f, 50f, 100f, 0f, 0f, 1f, 1f)]
    public void LinearFillCropsRectangleAndTexture(FillMethod method, int origin, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        Image image = Filled(canvas, method, origin, amount);

        UiDrawItem item = Assert.Single(UiSystem.Current.BuildDrawList().Items.ToArray());
        Assert.Same(image, item.Source);
        // The whole bar is (100, 200, 50, 100). A quarter filled from the right is 12.5 wide and
        // starts at 150 - 12.5 = 137.5.
        RectTransformLayoutTests.AssertRect(new RectangleF(x, y, w, h), item.Rect);
        // The texture area is cropped by the same share from the same side (u from 0.75 in that
        // case), so the picture is cut off and not squeezed.
        RectTransformLayoutTests.AssertRect(new RectangleF(u, v, uw, vh), item.Uv);
    }

    [Fact]
    public void EmptyFillDrawsNothingAndOutOfRangeAmountsClamp()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        Image image = Filled(canvas, FillMethod.Horizontal, 0, 0f);
        // A fill of zero leaves no item at all, not one with zero width.
        Assert.Empty(UiSystem.Current.BuildDrawList().Items.ToArray());

        image.FillAmount = 3f;
        // The limits are applied when the value is set, so reading it back gives the clamped
        // number. NaN counts as empty.
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Theory]
    // amount, origin, clockwise, expected points after the centre (in a 2x2 square centred on 0)
    [InlineData(0.25f, 0, true, new[] { 0f, -1f, -1f, -1f, -1f, 0f })]
    [InlineData(0.25f, 0, false, new[] { 0f, -1f, 1f, -1f, 1f, 0f })]
    [InlineData(0.5f, 2, true, new[] { 0f, 1f, 1f, 1f, 1f, -1f, 0f, -1f })]
    [InlineData(0.125f, 1, false, new[] { 1f, 0f, 1f, 1f })]
    [InlineData(1f, 0, true, new[] { 0f, -1f, -1f, -1f, -1f, 1f, 1f, 1f, 1f, -1f, 0f, -1f })]
    public void RadialFillCutsAFanFromTheOrigin(float amount, int origin, bool clockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[UiFill.MaximumRadialPoints];
        int count = UiFill.RadialPolygon(new RectangleF(-1f, -1f, 2f, 2f), FillMethod.Radial360, origin, clockwise, amount, points);

        // The polygon is the centre followed by points along the square's edge. Origin 0 starts at
        // the bottom middle, 1 at the right, 2 at the top. An eighth ends exactly on a corner,
        // which must appear once, giving 3 points; a full turn passes four corners and ends on its
        // start again, giving 7.
        Assert.Equal(1 + expected.Length / 2, count);
        Assert.Equal(Vector2.Zero, points[0]);
        for (int i = 0; i < expected.Length / 2; i++)
        {
            Vector2 want = new(expected[i * 2], expected[i * 2 + 1]);
            Assert.True(Vector2.Distance(want, points[i + 1]) < 1e-4f, "point " + (i + 1) + ": expected " + want + ", got " + points[i + 1]);
        }
        // A zero amount returns no points, not even the centre.
        Assert.Equal(0, UiFill.RadialPolygon(new RectangleF(-1f, -1f, 2f, 2f), FillMethod.Radial360, origin, clockwise, 0f, points));
    }

    [Fact]
    public void ItemsComeInCanvasOrderThenHierarchyWithGroupAlphaMultiplied()
    {
        using var world = new TestWorld();
        // The top canvas is created first, so an order by creation instead of sortingOrder would
        // fail the comparison below.
        Canvas top = UiFixture.ScreenCanvas("top", sortingOrder: 5);
        Canvas bottom = UiFixture.ScreenCanvas("bottom", sortingOrder: -1);
        Image below = UiFixture.With<Image>(UiFixture.Centred(bottom, "below", Vector2.Zero, new Vector2(10, 10)));
        RectTransform panel = UiFixture.Centred(top, "panel", Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image panelImage = UiFixture.With<Image>(panel);
        RectTransform inner = UiFixture.Centred(panel, "inner", Vector2.Zero, new Vector2(50, 50));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image innerImage = UiFixture.With<Image>(inner);
        innerImage.Color = new Vector4(1f, 0f, 0f, 0.8f);
        RectTransform hidden = UiFixture.Centred(top, "hidden", Vector2.Zero, new Vector2(10, 10));
        UiFixture.With<Image>(hidden);
        hidden.GameObject.SetActive(false);

        UiDrawList list = UiSystem.Current.BuildDrawList();

        Graphic[] order = Array.ConvertAll(list.Items.ToArray(), item => item.Source);
        // Lower canvases come first so that higher ones are painted over them, and a parent comes
        // before its child. The inactive "hidden" image is left out.
        Assert.Equal(new Graphic[] { below, panelImage, innerImage }, order);
        Assert.Equal(2, list.Batches.Length);
        // A group's alpha also applies to the graphic on its own object. Nested groups multiply,
        // so the inner image gets 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.5f, list.Items[1].Color.W, 5);
        Assert.Equal(new Vector4(1f, 0f, 0f, 0.2f), list.Items[2].Color);

        // Disabling the canvas component, with its object still active, has to remove its whole
        // tree from the next list.
        top.Enabled = false;
        Assert.Equal(new Graphic[] { below }, Array.ConvertAll(UiSystem.Current.BuildDrawList().Items.ToArray(), item => item.Source));
    }

    [Fact]
    public void MaskClipsChildrenAndCullsThoseOutside()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas();
        RectTransform viewport = UiFixture.Element(canvas, "viewport", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask>();
        // Positions are relative to the viewport, so this image covers x 250 to 350 and y 150 to
        // 250 and sticks out of the viewport (100 to 300, 100 to 200) at the right and top. The
        // "outside" one starts at x = 600 and must be culled.
        Image inside = UiFixture.With<Image>(UiFixture.Element(viewport, "inside", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(150, 50), new Vector2(100, 100)));
        UiFixture.With<Image>(UiFixture.Element(viewport, "outside", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 0), new Vector2(10, 10)));

        UiDrawItem item = Assert.Single(UiSystem.Current.BuildDrawList().Items.ToArray());
        Assert.Same(inside, item.Source);
        Assert.True(item.Clipped);
        // The item carries the viewport's rectangle as its clip; its own rectangle need not be cut
        // for that.
        RectTransformLayoutTests.AssertRect(new RectangleF(100, 100, 200, 100), item.Clip);
        // Hit tests respect the clip too: the part of the child outside the viewport does not catch pointers.
        Assert.Same(inside, EventSystem.Current.RaycastScreenPoint(new Vector2(260, 160)));
        // x = 320 is inside the child but past the viewport's right edge at 300.
        Assert.Null(EventSystem.Current.RaycastScreenPoint(new Vector2(320, 160)));
    }

    [Fact]
    public void SlicedBorderIsScaledToScreenAndShrinksWhenTheRectangleIsTooSmall()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas(referenceResolution: new Vector2(1080, 1920));
        var texture = new Texture2D(64, 64);
        Sprite sprite = Sprite.Create(texture, new RectangleF(0, 0, 64, 64), new Vector2(0.5f), 100f, new Vector4(16, 16, 16, 16));
        // On the 540x960 screen the scale is 0.5, so this panel is drawn 200 pixels wide and 10
        // high.
        Image image = UiFixture.With<Image>(UiFixture.Centred(canvas, "panel", Vector2.Zero, new Vector2(400, 20)));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        UiDrawItem item = Assert.Single(UiSystem.Current.BuildDrawList().Items.ToArray());
        // 16 px at 100 per unit on a 100-per-unit canvas: 16 canvas units, 8 screen pixels at scale 0.5;
        // the 10-pixel-high rectangle cannot hold 8 + 8, so top and bottom shrink to 5 each.
        Assert.Equal(new Vector4(8f, 5f, 8f, 5f), item.SliceBorder);
        // The texture border stays 16 / 64 = 0.25 on all sides even where the drawn border
        // shrinks, so the full border art is squeezed into the smaller space.
        Assert.Equal(new Vector4(0.25f), item.SliceUvBorder);
        Assert.Same(texture, item.Texture);
    }

    private static Image Filled(Canvas canvas, FillMethod method, int origin, float amount)
    {
        // With zero anchors and pivot the position is the bar's lower-left corner, which is why
        // the fill cases count from (100, 200) with a full size of 50x100.
        RectTransform rect = UiFixture.Element(canvas, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(50, 100));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }
}
