/*
 * Checks where RectTransform places elements on screen, from anchors, pivot, position and size
 * through the canvas scale or, for a world-space canvas, the camera. Tests build a small hierarchy
 * in a TestWorld, change it or the screen, and read ScreenRect, which has to reflect the change at
 * once, as no test steps the world. Screen coordinates start at the bottom left. AssertRect is
 * also used by the joystick, label and draw list tests.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class RectTransformLayoutTests
{
    // Canvas laid out at 1080x1920 and scaled to the screen by width: 540x960 gives 0.5, 1080x2400 gives 1 (a taller
    // phone: the canvas is 2400 units high). Expected rectangles are in screen pixels: x, y, width, height.
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        // name, screen w, h, {anchorMin x y, anchorMax x y, pivot x y, position x y, size x y}, expected screen rect
        { "centred", 540, 960, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f }, new[] { 220f, 455f, 100f, 50f } },
        { "centred", 1080, 2400, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f }, new[] { 440f, 1150f, 200f, 100f } },
        { "top-left corner, pivot top-left", 540, 960, new[] { 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 60f }, new[] { 10f, 915f, 50f, 30f } },
        { "top-left corner, pivot top-left", 1080, 2400, new[] { 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 60f }, new[] { 20f, 2310f, 100f, 60f } },
        { "bottom-right, pivot centre", 540, 960, new[] { 1f, 0f, 1f, 0f, 0.5f, 0.5f, -100f, 100f, 100f, 100f }, new[] { 465f, 25f, 50f, 50f } },
        { "stretched with insets", 540, 960, new[] { 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -80f }, new[] { 10f, 20f, 520f, 920f } },
        { "stretched with insets", 1080, 2400, new[] { 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -80f }, new[] { 20f, 40f, 1040f, 2320f } },
        { "top bar stretched horizontally", 1080, 2400, new[] { 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f }, new[] { 0f, 2250f, 1080f, 150f } },
        { "pivot moves the rectangle, not the anchor", 540, 960, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 200f, 100f }, new[] { 170f, 480f, 100f, 50f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ElementLandsWhereAnchorsPivotAndScalerPutIt(string name, int width, int height, float[] layout, float[] expected)
    {
        using var world = new TestWorld();
        Screen.Set(width, height);
        Canvas canvas = UiFixture.ScreenCanvas(referenceResolution: new Vector2(1080, 1920), match: 0f);
        // The layout array is read as five x, y pairs. For "bottom-right" the anchor (1080, 0)
        // plus (-100, 100) puts the pivot at (980, 100); half the size of 100 less gives (930,
        // 50), and the scale of 0.5 makes it (465, 25). Between stretched anchors the size is
        // added to the anchored span: 1080 - 40 = 1040 units, or 520 pixels.
        RectTransform rect = UiFixture.Element(canvas, name,
            new Vector2(layout[0], layout[1]), new Vector2(layout[2], layout[3]), new Vector2(layout[4], layout[5]),
            new Vector2(layout[6], layout[7]), new Vector2(layout[8], layout[9]));

        AssertRect(new RectangleF(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    [Fact]
    public void LayoutFollowsChangesAboveAndToTheScreen()
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas(referenceResolution: new Vector2(1080, 1920));
        RectTransform panel = UiFixture.Centred(canvas, "panel", Vector2.Zero, new Vector2(400, 400));
        RectTransform child = UiFixture.Element(panel, "child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        // The panel's corner is at (540 - 200, 960 - 200) = (340, 760) in canvas units. The child
        // adds 10 to both, and the scale of 0.5 turns (350, 770) into (175, 385).
        AssertRect(new RectangleF(175f, 385f, 25f, 25f), child.ScreenRect);

        panel.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new RectangleF(225f, 385f, 25f, 25f), child.ScreenRect);

        Screen.Set(1080, 1920);
        AssertRect(new RectangleF(450f, 770f, 50f, 50f), child.ScreenRect);

        // The transform's scale scales the subtree about the panel's pivot.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The panel's pivot is at (640, 960). Scaled by two, its half size is 400 and the child's
        // inset 20, so the child's corner lands at (260, 580).
        AssertRect(new RectangleF(640f - 400f + 20f, 960f - 400f + 20f, 100f, 100f), child.ScreenRect);

        // Moving the child under another parent lays it out there.
        child.Transform.SetParent(canvas.Transform, false);
        AssertRect(new RectangleF(10f, 10f, 50f, 50f), child.ScreenRect);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 1200, 0f, 0.5f)]
    [InlineData(540, 1200, 1f, 0.625f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void ScalerMatchesWidthHeightOrAMix(int width, int height, float match, float expected)
    {
        using var world = new TestWorld();
        Canvas canvas = UiFixture.ScreenCanvas(referenceResolution: new Vector2(1080, 1920), match: match);
        // The screen changes after the canvas exists, so the factor has to follow it and can't be
        // fixed at creation.
        Screen.Set(width, height);
        // Match 0 takes width / 1080, match 1 takes height / 1920. In between the two are mixed by
        // ratio and not by plain average: 2160x960 gives 2 and 0.5, which meet at 1, where an
        // average would give 1.25.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void WorldCanvasCornersLieOnItsPlaneAndProjectThroughTheCamera()
    {
        using var world = new TestWorld();
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var owner = new GameObject("world canvas");
        owner.Transform.Position = new Vector3(0f, 0f, 10f);
        // At 0.01 per unit the 200x100 canvas measures 2x1 in the world, so its corners lie 1 and
        // 0.5 from the centre on the plane z = 10.
        owner.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        RectTransform root = owner.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(200f, 100f);
        owner.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        // The caller supplies the space for four corners. Index 0 is the lower left and index 2
        // the one diagonally opposite.
        Span<Vector3> corners = stackalloc Vector3[4];
        root.GetWorldCorners(corners);
        AssertVector(new Vector3(-1f, -0.5f, 10f), corners[0]);
        AssertVector(new Vector3(1f, 0.5f, 10f), corners[2]);
        // The canvas's centre sits on the camera's axis, so it is drawn at the screen's centre.
        Assert.Equal(new Vector2(270f, 480f), Round(root.ScreenRect.Center));
        Assert.True(root.ContainsScreenPoint(new Vector2(275f, 482f)));
        Assert.False(root.ContainsScreenPoint(new Vector2(10f, 10f)));
    }

    /// <summary>
    /// Two decimals absorb the small error of the projection, so the centre can be compared for
    /// exact equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    private static void AssertVector(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    internal static void AssertRect(RectangleF expected, RectangleF actual)
    {
        // Position and size may be off by less than a thousandth. A NaN in the actual rectangle
        // fails as well, since comparisons with NaN are false.
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
                    && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            "expected " + expected + ", got " + actual);
    }
}
