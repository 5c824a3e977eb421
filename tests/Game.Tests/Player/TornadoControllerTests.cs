/*
 * Checks how TornadoController turns joystick or keyboard input into movement and how it stops at
 * walls, by running frames in a test world and comparing positions. Each test opens a TestWorld
 * first, builds its objects with the helpers, feeds pointer or key events through Input.Feed, and
 * then steps the world so that the events take effect. The two joystick tests build no level, so
 * no wall can block them; the wall tests add the walled level before the player.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.Player;

public sealed class TornadoControllerTests
{
    /// <summary>
    /// A layer index, given as it is to the boundary and turned into a mask for the controller.
    /// Both must come from the same number, or the controller would look for walls on a layer that
    /// has none.
    /// </summary>
    private const int WallLayer = 9;

    // A 20 x 20 level whose walls' inner faces are at x, z = ±10.
    private static void CreateWalledLevel()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(20f, 20f);
        ground.AddComponent<MeshRenderer>();
        LevelBoundary boundary = ground.AddComponent<LevelBoundary>();
        boundary.wallMask = WallLayer;
        boundary.wallLength = 4f;
        boundary.UpdateBounds();
    }

    private static TornadoController CreateController(Vector3 position, float speed)
    {
        var playerObject = new GameObject("Player");
        playerObject.Transform.Position = position;
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        controller.wallMask = LayerMask.FromLayers(WallLayer);
        controller.Speed = speed;
        return controller;
    }

    // A full-screen touch area on a 540x960 screen with a ring of 200 pixels: radius 100.
    private static FloatingJoystick CreateJoystick(float deadZone)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var areaObject = new GameObject("Joystick");
        areaObject.Transform.SetParent(canvasObject.Transform, false);
        RectTransform area = areaObject.AddComponent<RectTransform>();
        // With zero anchors and a size of 540x960, pointer positions in pixels match the area, and
        // a press at (270, 480) lands in its centre.
        area.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(540, 960));
        areaObject.AddComponent<Image>().Color = Vector4.Zero;
        var ringObject = new GameObject("Background");
        ringObject.Transform.SetParent(areaObject.Transform, false);
        RectTransform ring = ringObject.AddComponent<RectTransform>();
        ring.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        ringObject.AddComponent<Image>();
        FloatingJoystick joystick = areaObject.AddComponent<FloatingJoystick>();
        joystick.Background = ring;
        joystick.DeadZone = deadZone;
        return joystick;
    }

    /// <summary>
    /// The pushes are 50, 30 and 100 pixels long, which is 0.5, 0.3 and 1 of the radius, all beyond
    /// the dead zone of 0.1. The expected direction has length 1 each time: (-60, 80) / 100 gives
    /// (-0.6, 0.8). Screen y becomes world z.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(0f, -30f, 0f, -1f)]
    [InlineData(-60f, 80f, -0.6f, 0.8f)]
    public void Joystick_MovesAtFullSpeedHoweverFarItIsPushed(float dx, float dy, float directionX, float directionZ)
    {
        using var world = new TestWorld();
        TornadoController controller = CreateController(new Vector3(0f, 1f, 0f), speed: 3f);
        controller.joystick = CreateJoystick(deadZone: 0.1f);
        var press = new Vector2(270, 480);
        Input.Feed.PointerDown(0, press);
        Input.Feed.PointerMove(0, press + new Vector2(dx, dy));
        // This step takes in the press and the drag; the start is read after it, so its own
        // movement does not count.
        world.Step();
        Vector3 start = controller.Transform.Position;

        world.StepFrames(30, 1f / 60f);

        // 30 frames of 1/60 s at speed 3 cover 1.5 units.
        Vector3 expected = start + new Vector3(directionX, 0f, directionZ) * 1.5f;
        Assert.True(Vector3.Distance(expected, controller.Transform.Position) < 1e-3f, "expected " + expected + ", got " + controller.Transform.Position);
    }

    [Fact]
    public void Joystick_InsideTheDeadZoneOrPaused_DoesNotMove()
    {
        using var world = new TestWorld();
        TornadoController controller = CreateController(Vector3.Zero, speed: 3f);
        controller.joystick = CreateJoystick(deadZone: 0.2f);
        var press = new Vector2(270, 480);
        Input.Feed.PointerDown(0, press);
        // The drag is about 18 pixels long, 0.18 of the radius, just under the dead zone of 0.2.
        Input.Feed.PointerMove(0, press + new Vector2(15f, -10f));
        world.StepFrames(10);
        Assert.False(controller.MoveInput);
        Assert.Equal(Vector3.Zero, controller.Transform.Position);

        // 80 pixels is 0.8 of the radius, so the input registers, but with a time scale of zero
        // the position must stay put.
        Input.Feed.PointerMove(0, press + new Vector2(80f, 0f));
        Time.TimeScale = 0f;
        world.StepFrames(10);
        Assert.True(controller.MoveInput);
        Assert.Equal(Vector3.Zero, controller.Transform.Position);
    }

    /// <summary>
    /// From 0, one frame moves 30 / 60 = 0.5. From 9.8 the player is already nearer than half a
    /// unit to the wall face at 10, so the first frame puts it back to 9.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(9.8f, 9.5f)]
    public void Keyboard_WalkingIntoAWall_StopsHalfAUnitShortOfIt(float startX, float firstFrameX)
    {
        using var world = new TestWorld();
        CreateWalledLevel();
        TornadoController controller = CreateController(new Vector3(startX, 1f, 0f), speed: 30f);
        controller.keyboardJoystick = controller.GameObject.AddComponent<KeyboardJoystick>();
        Input.Feed.KeyDown(Key.D);

        world.Step(1f / 60f);
        Assert.Equal(firstFrameX, controller.Transform.Position.X, 3);
        // Unblocked, two seconds at speed 30 would cover 60 units, far past the wall.
        world.StepSeconds(2f);

        Assert.Equal(9.5f, controller.Transform.Position.X, 3);
        Assert.Equal(1f, controller.Transform.Position.Y);
    }

    [Fact]
    public void WallBeyondTheProbe_IsIgnoredThisFrame()
    {
        using var world = new TestWorld();
        CreateWalledLevel();
        // 2.5 units from the wall's inner face; one frame moves 0.5 and probes max(2, 1) = 2 units ahead.
        TornadoController controller = CreateController(new Vector3(7.5f, 1f, 0f), speed: 30f);
        controller.keyboardJoystick = controller.GameObject.AddComponent<KeyboardJoystick>();
        Input.Feed.KeyDown(Key.D);

        world.Step(1f / 60f);

        // The full step of 0.5 is taken from 7.5, with no snap to 9.5.
        Assert.Equal(8f, controller.Transform.Position.X, 3);
    }
}
