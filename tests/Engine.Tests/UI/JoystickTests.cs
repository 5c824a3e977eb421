/*
 * Checks how a FloatingJoystick turns a finger's offset, or held keys, into a direction, and how
 * its ring and handle follow. CreateJoystick wires up the objects inside the running TestWorld; a
 * test then queues input on Input.Feed, calls Step, and reads the axes and rectangles. The ring's
 * radius of 100 pixels makes the numbers easy to follow: an offset of 50 pixels is an axis value
 * of 0.5.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class JoystickTests
{
    // A full-screen touch area on a 540x960 canvas with a ring of 200 pixels: radius 100.
    private static FloatingJoystick CreateJoystick(float deadZone = 0f)
    {
        Canvas canvas = UiFixture.ScreenCanvas();
        // Anchors, pivot and position are zero, so the area starts at the bottom-left corner of
        // the canvas and local points equal screen points.
        RectTransform area = UiFixture.Element(canvas, "joystick", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(540, 960));
        // The image gives the area a graphic for pointers to hit, while zero alpha keeps it
        // invisible.
        area.GameObject.AddComponent<Image>().Color = Vector4.Zero;
        RectTransform ring = UiFixture.Centred(area, "background", Vector2.Zero, new Vector2(200, 200));
        UiFixture.With<Image>(ring);
        RectTransform handle = UiFixture.Centred(ring, "handle", Vector2.Zero, new Vector2(60, 60));
        UiFixture.With<Image>(handle);
        FloatingJoystick joystick = area.GameObject.AddComponent<FloatingJoystick>();
        joystick.Background = ring;
        joystick.Handle = handle;
        joystick.DeadZone = deadZone;
        return joystick;
    }

    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -25f, 0f, -0.25f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-300f, 400f, -0.6f, 0.8f)]
    public void AxesAreTheOffsetFromThePressOverTheRadiusClampedToOne(float dx, float dy, float horizontal, float vertical)
    {
        using var world = new TestWorld();
        FloatingJoystick joystick = CreateJoystick();
        var press = new Vector2(100, 150);

        Input.Feed.PointerDown(0, press);
        world.Step();
        Assert.True(joystick.Background!.GameObject.ActiveSelf);
        // The ring is centred on the press point: (100, 150) minus the radius of 100 gives the
        // corner (0, 50).
        RectTransformLayoutTests.AssertRect(new RectangleF(0, 50, 200, 200), joystick.Background.ScreenRect);
        Input.Feed.PointerMove(0, press + new Vector2(dx, dy));
        world.Step();

        // The clamp works on the length and keeps the direction: (-300, 400) is 500 long, so it
        // becomes (-0.6, 0.8). Clamping each axis alone would give (-1, 1).
        Assert.Equal(horizontal, joystick.Horizontal, 4);
        Assert.Equal(vertical, joystick.Vertical, 4);
        // The handle sits at the clamped offset inside the ring.
        Assert.True(Vector2.Distance(new Vector2(horizontal, vertical) * 100f, joystick.Handle!.AnchoredPosition) < 1e-3f);
    }

    [Fact]
    public void DeadZoneReleaseAndSecondFinger()
    {
        using var world = new TestWorld();
        FloatingJoystick joystick = CreateJoystick(deadZone: 0.2f);
        // The ring must already be hidden before the first press, without a step having run.
        Assert.False(joystick.Background!.GameObject.ActiveSelf);
        var press = new Vector2(270, 480);

        Input.Feed.PointerDown(0, press);
        // 15 pixels over the radius of 100 is 0.15, under the dead zone of 0.2, so the direction
        // is exactly zero.
        Input.Feed.PointerMove(0, press + new Vector2(15, 0));
        world.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);

        // A second finger elsewhere neither moves the ring nor steers.
        Input.Feed.PointerDown(1, new Vector2(500, 900));
        Input.Feed.PointerMove(1, new Vector2(100, 100));
        Input.Feed.PointerMove(0, press + new Vector2(0, 30));
        world.Step();
        // Beyond the dead zone the value is the plain 30 / 100; it isn't rescaled to start from
        // zero at the zone's edge.
        Assert.Equal(0.3f, joystick.Vertical, 4);
        RectTransformLayoutTests.AssertRect(new RectangleF(170, 380, 200, 200), joystick.Background.ScreenRect);

        Input.Feed.PointerUp(0, press + new Vector2(0, 30));
        world.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.IsHeld);
        Assert.False(joystick.Background.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, joystick.Handle!.AnchoredPosition);
    }

    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.D }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeyboardSteersTheSameAxes(Key[] keys, float horizontal, float vertical)
    {
        using var world = new TestWorld();
        FloatingJoystick joystick = CreateJoystick();
        joystick.Keyboard = joystick.GameObject.AddComponent<KeyboardJoystick>();
        foreach (Key key in keys)
        {
            Input.Feed.KeyDown(key);
        }
        world.Step();

        // Two keys for the same direction don't add up (W and Up give 1), opposite keys cancel,
        // and a diagonal is scaled to length 1, so S and D give 0.7071 on each axis.
        Assert.Equal(horizontal, joystick.Keyboard.Horizontal, 5);
        Assert.Equal(vertical, joystick.Keyboard.Vertical, 5);
        Assert.Equal(new Vector2(horizontal, vertical), joystick.Direction);

        // A finger on the stick takes over from the keys.
        Input.Feed.PointerDown(0, new Vector2(270, 480));
        world.Step();
        // The keys are still held, but a finger that has not moved from its press point means
        // zero, and that wins over them.
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }
}
