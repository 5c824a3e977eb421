/*
 * Tests small UI components one at a time, each in its own TestWorld that is disposed when the
 * test ends. The usual path is to build the objects, set the component's fields, step the world so
 * the component acts, then compare transforms or image state with values worked out by hand. Two
 * tests take no step, because they check work or failures that happen while a component is being
 * added. Tests that involve a camera create it first through the shared helper, and direction and
 * position checks share one tolerance.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.UI;
using Xunit;

namespace Dunmarrow.Game.Tests.WorldUi;

public sealed class WorldUiTests
{
    private static Camera CreateMainCamera(Vector3 position)
    {
        // The tag marks this camera as the main one, which the canvas camera test relies on when
        // it expects this same instance back.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        return cameraObject.AddComponent<Camera>();
    }

    [Fact]
    public void WorldCanvas_TurnsItsFrontToTheCameraAsTheCameraMoves()
    {
        using var world = new TestWorld();
        Camera camera = CreateMainCamera(new Vector3(0f, 10f, -10f));
        var canvasObject = new GameObject("Label Canvas");
        canvasObject.Transform.Position = new Vector3(3f, 1f, 4f);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        canvasObject.AddComponent<WorldCanvasFaceCamera>();

        world.Step();
        // Forward is expected to run from the camera to the canvas, so it points away from the
        // viewer: (3, 1, 4) minus (0, 10, -10) gives (3, -9, 14) before normalising.
        AssertClose(Vector3.Normalize(canvasObject.Transform.Position - camera.Transform.Position), canvasObject.Transform.Forward);

        camera.Transform.Position = new Vector3(20f, 1f, 4f);
        world.Step();
        // The camera now differs from the canvas only in X, 20 against 3, so the direction away
        // from it is exactly -X. This proves the facing is updated after the first step.
        AssertClose(-Vector3.UnitX, canvasObject.Transform.Forward);
    }

    [Fact]
    public void CanvasCameraSetter_GivesTheCanvasTheMainCamera()
    {
        using var world = new TestWorld();
        Camera camera = CreateMainCamera(Vector3.Zero);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();

        // The canvas and the main camera must exist before this call, since the assertion follows
        // with no step in between.
        canvasObject.AddComponent<CanvasCameraSetter>();

        Assert.Same(camera, canvas.WorldCamera);
    }

    /// <summary>
    /// The arrow stays at the origin, and only distance across the ground counts against the
    /// minimum of 3. Exactly 3 is shown and 2.99 is hidden; (0, 8, 0) is hidden because its flat
    /// distance is 0 despite the height; (-2, 5, 4) is shown at about 4.47.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, true)]
    [InlineData(2.99f, 0f, 0f, false)]
    [InlineData(0f, 8f, 0f, false)]
    [InlineData(-2f, 5f, 4f, true)]
    public void TargetIndicator_HidesNearTheTargetAndPointsAcrossTheGround(float x, float y, float z, bool shown)
    {
        using var world = new TestWorld();
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        MeshRenderer renderer = arrow.AddComponent<MeshRenderer>();
        TargetIndicator indicator = arrow.AddComponent<TargetIndicator>();
        indicator.renderer = renderer;
        indicator.minDistance = 3f;
        indicator.target = new GameObject("Target").Transform;
        indicator.target.Position = new Vector3(x, y, z);

        world.Step();

        Assert.Equal(shown, renderer.Enabled);
        // Direction is checked only for visible arrows; for (0, 8, 0) the flattened vector has
        // zero length and cannot be normalised.
        if (shown)
        {
            AssertClose(Vector3.Normalize(new Vector3(x, 0f, z)), arrow.Transform.Forward);
        }
    }

    [Fact]
    public void RawImageScroller_MovesTheTextureRectangleInScaledTime()
    {
        using var world = new TestWorld();
        var imageObject = new GameObject("Clouds");
        imageObject.AddComponent<RectTransform>();
        RawImage image = imageObject.AddComponent<RawImage>();
        image.UvRect = new RectangleF(0f, 0.25f, 2f, 1f);
        imageObject.AddComponent<RawImageUVScrolller>().velocity = new Vector2(0.5f, -0.25f);

        // Eight frames of 0.25 s make 2 s, so X goes from 0 to 1 and Y from 0.25 to -0.25. The
        // offsets are expected unwrapped, and the size must not change.
        world.StepFrames(8, 0.25f);
        Assert.Equal(1f, image.UvRect.X, 4);
        Assert.Equal(-0.25f, image.UvRect.Y, 4);
        Assert.Equal(2f, image.UvRect.Width);

        // With time stopped, another second of frames must leave X at 1; unscaled time would take
        // it to 1.5.
        Time.TimeScale = 0f;
        world.StepFrames(4, 0.25f);
        Assert.Equal(1f, image.UvRect.X, 4);
    }

    [Fact]
    public void UIFollower_StaysBehindTheScreenElementAtTheGivenDistance()
    {
        using var world = new TestWorld();
        Camera camera = CreateMainCamera(new Vector3(1f, 2f, 3f));
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var elementObject = new GameObject("Coin Slot");
        RectTransform element = elementObject.AddComponent<RectTransform>();
        elementObject.Transform.SetParent(canvasObject.Transform, false);
        var follower = new GameObject("Coin").AddComponent<UIFollower>();
        follower.targetUiTransform = element;
        follower.planeDistance = 6f;

        world.Step();

        Ray ray = camera.ScreenPointToRay(element.ScreenPosition);
        AssertClose(camera.Transform.Position + ray.Direction * 6f, follower.Transform.Position);
        // The distance is measured straight from the camera position along the ray, which agrees
        // with the line above only if the ray direction has unit length.
        Assert.Equal(6f, Vector3.Distance(camera.Transform.Position, follower.Transform.Position), 3);
    }

    [Fact]
    public void MissingCanvasOrImage_FailsNamingTheObject()
    {
        using var world = new TestWorld();
        // The exception must come out of AddComponent itself, as the world is never stepped here.
        var error = Assert.Throws<InvalidOperationException>(() => new GameObject("Bare Sign").AddComponent<WorldCanvasFaceCamera>());
        Assert.Contains("Bare Sign", error.Message);
        Assert.Throws<InvalidOperationException>(() => new GameObject("Bare Image").AddComponent<RawImageUVScrolller>());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
}
