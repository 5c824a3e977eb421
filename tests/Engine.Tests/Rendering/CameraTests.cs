/*
 * Checks the camera's conversions between screen and world, and how a CameraBrain moves the real
 * camera after virtual cameras. The virtual cameras sit on objects of their own; on each world
 * step the brain picks the live one and places the camera from it, by a cut or a blend. The tests
 * therefore change a target, a priority or an enabled flag, step the world, and only then read the
 * camera's transform.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Stands at (2, 10, 3) and is pitched 90 degrees to look straight down, so (2, 0, 3) lies
    /// under the middle of the view at depth 10. The tag makes it the camera that Camera.Main
    /// returns.
    /// </summary>
    private static Camera TopDownCamera(bool orthographic)
    {
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(2f, 10f, 3f);
        cameraObject.Transform.Rotation = EngineMath.Euler(90f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointRaysHitTheGroundUnderTheWorldPointTheyCameFrom(bool orthographic)
    {
        using var world = new TestWorld();
        Camera camera = TopDownCamera(orthographic);
        Assert.Same(camera, Camera.Main);
        // One point straight below the camera and two off to the sides, so that an error in scale
        // or in an axis's sign cannot hide in the centre.
        foreach (Vector3 ground in new[] { new Vector3(2f, 0f, 3f), new Vector3(4f, 0f, 6f), new Vector3(-1f, 0f, 0.5f) })
        {
            Vector3 screen = camera.WorldToScreenPoint(ground);
            // Only X and Y go back in; the depth in Z is dropped, and meeting the plane at height
            // 0 recovers it.
            Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(ray.IntersectHorizontalPlane(0f, out float distance));
            Vector3 hit = ray.GetPoint(distance);
            Assert.Equal(ground.X, hit.X, 3);
            Assert.Equal(ground.Z, hit.Z, 3);
        }
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(2f, 0f, 3f));
        Assert.Equal(Screen.Width * 0.5f, centre.X, 2);
        Assert.Equal(Screen.Height * 0.5f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
    }

    [Fact]
    public void VirtualCameraConvergesOnTargetPlusOffsetAndTheBrainFollowsTheHighestPriority()
    {
        using var world = new TestWorld();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        CameraBrain brain = cameraObject.AddComponent<CameraBrain>();
        // With no blend time a change of live camera is a cut, so one step is enough to see it.
        brain.defaultBlend = 0f;
        var player = new GameObject("Player");
        var rig = new GameObject("Follow Camera");
        VirtualCamera follow = rig.AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.FollowOffset = new Vector3(0f, 10f, -8f);
        follow.damping = new Vector3(0.2f, 0.2f, 0.2f);
        world.Step();
        // The first step lands exactly on the offset in spite of the damping: there is no glide
        // from the camera's starting place.
        Assert.Equal(new Vector3(0f, 10f, -8f), cameraObject.Transform.Position);

        player.Transform.Position = new Vector3(5f, 0f, 5f);
        world.Step();
        Vector3 partway = cameraObject.Transform.Position;
        Assert.True(partway.X > 0f && partway.X < 5f, "damped, got " + partway);
        world.StepSeconds(3f);
        // Target plus offset: (5, 0, 5) + (0, 10, -8) = (5, 10, -3).
        Vector3 expected = new(5f, 10f, -3f);
        Assert.True(Vector3.Distance(expected, cameraObject.Transform.Position) < 1e-3f, "got " + cameraObject.Transform.Position);

        VirtualCamera overview = new GameObject("Overview").AddComponent<VirtualCamera>();
        overview.Transform.Position = new Vector3(0f, 50f, 0f);
        // Outranks the follow camera, which keeps its default priority; disabling this one hands
        // the view back.
        overview.priority = 20;
        world.Step();
        Assert.Same(overview, brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 50f, 0f), cameraObject.Transform.Position);
        overview.Enabled = false;
        world.Step();
        Assert.Same(follow, brain.LiveCamera);
    }

    [Fact]
    public void BrainBlendsBetweenVirtualCameras()
    {
        using var world = new TestWorld();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        CameraBrain brain = cameraObject.AddComponent<CameraBrain>();
        brain.defaultBlend = 1f;
        VirtualCamera first = new GameObject("A").AddComponent<VirtualCamera>();
        world.Step();
        // Both cameras keep the default priority, so the one enabled later takes over and starts
        // the blend.
        VirtualCamera second = new GameObject("B").AddComponent<VirtualCamera>();
        second.Transform.Position = new Vector3(10f, 0f, 0f);
        world.StepSeconds(0.5f);
        float x = cameraObject.Transform.Position.X;
        // Halfway through a 1 s blend from 0 to 10; the wide range accepts a linear or an eased
        // curve.
        Assert.True(x > 2f && x < 8f, "mid-blend, got " + x);
        // Brings the total to 1.1 s, past the end of the blend.
        world.StepSeconds(0.6f);
        Assert.Equal(10f, cameraObject.Transform.Position.X, 3);
        Assert.False(brain.IsBlending);
        Assert.Same(second, brain.LiveCamera);
        Assert.NotSame(first, brain.LiveCamera);
    }

    [Fact]
    public void APositionShakeOfACameraDrivenByTheBrainIsSeenAndEndsOnTheRig()
    {
        using var world = new TestWorld();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>().defaultBlend = 0f;
        var player = new GameObject("Player");
        VirtualCamera follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.FollowOffset = new Vector3(0f, 10f, -8f);
        // Without damping the rig stays exactly on its target, so the distance measured below
        // comes from the shake and not from lag.
        follow.damping = Vector3.Zero;
        world.Step();

        cameraObject.Transform.TweenShakePosition(0.5f, 1f);
        float largest = 0f;
        // Twenty frames of 1/60 s are about 0.33 s, so each sample falls inside the 0.5 s shake.
        for (int frame = 0; frame < 20; frame++)
        {
            // The rig keeps moving under the shake: the camera follows it and shakes about it.
            player.Transform.Position += new Vector3(0.1f, 0f, 0f);
            world.Step(1f / 60f);
            Vector3 rig = follow.Transform.Position;
            largest = MathF.Max(largest, Vector3.Distance(rig, cameraObject.Transform.Position));
        }
        Assert.True(largest > 0.2f, "the shake must show on the camera, largest offset from the rig " + largest);
        Assert.True(largest <= 1.01f, "the shake must stay within its strength, got " + largest);

        // The shake is over by now, and the brain must have put the camera back on the rig with no
        // offset left behind.
        world.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(follow.Transform.Position, cameraObject.Transform.Position) < 1e-4f,
            "after the shake the camera sits on the rig again, got " + cameraObject.Transform.Position + " for " + follow.Transform.Position);
    }
}
