/*
 * Checks that both camera components back away as the player grows, and that a shake leaves the
 * main camera where it was. The offset is the starting offset times the player's size, reached
 * through a tween, so tests set short durations, emit TornadoLevelUpgradedEvent and step past the
 * tween before comparing.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Player;

public sealed class CameraTests
{
    [Fact]
    public void VirtualCamera_PullsBackWithTheSizeAfterTwoLevelUps()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent player = fixture.CreatePlayer(sizeIncrease: 0.25f);
        var rig = new GameObject("Follow Camera");
        VirtualCamera virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.Follow = player.Transform;
        virtualCamera.FollowOffset = new Vector3(0f, 10f, -8f);
        CameraZoomManager zoom = rig.AddComponent<CameraZoomManager>();
        zoom.cameraZoomOutTweenSettings.Duration = 0.5f;
        fixture.World.Step();

        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(1));
        fixture.World.StepSeconds(0.2f);
        // Lands 0.2 s into the first 0.5 s tween. The target must still be the starting offset
        // times 1.5, (0, 15, -12), and not a multiple of the half-way offset. The 0.6 s that
        // follow let the new tween finish.
        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(2));
        Assert.Equal(new Vector3(0f, 15f, -12f), zoom.CameraFollowOffset);
        fixture.World.StepSeconds(0.6f);

        Assert.True(Vector3.Distance(new Vector3(0f, 15f, -12f), virtualCamera.FollowOffset) < 1e-3f, "offset " + virtualCamera.FollowOffset);
        Assert.Equal(1.5f, player.Size);
    }

    [Fact]
    public void PlainCamera_StartsAtTheScaledOffsetAndFollowsThroughLevelUps()
    {
        using var fixture = new PlayerFixture();
        // Stored before the player exists, because its size is read at creation. Index 2 gives
        // size 1.5, so the offset starts at (0, 15, -12) and the camera at (3, 0, 4) plus that,
        // which is (3, 15, -8).
        PlayerComponent.SizeUpgradeIndexPrefs.Value = 2;
        PlayerComponent player = fixture.CreatePlayer(position: new Vector3(3f, 0f, 4f), sizeIncrease: 0.5f);
        var cameraObject = new GameObject("Camera");
        CameraManager manager = cameraObject.AddComponent<CameraManager>();
        manager.player = player;
        manager.initialOffset = new Vector3(0f, 10f, -8f);
        // High enough to close practically the whole gap to the player in the stepped time, so the
        // 1e-3 tolerance holds.
        manager.lerpSpeed = 1000f;
        manager.cameraZoomOutTweenSettings.Duration = 0.25f;

        fixture.World.Step();
        Assert.Equal(new Vector3(3f, 15f, -8f), cameraObject.Transform.Position);

        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(1));
        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(2));
        player.Transform.Position = new Vector3(-1f, 0f, 0f);
        fixture.World.StepSeconds(0.5f);

        // Two level-ups of 0.5 take the size from 1.5 to 2.5, hence 10 × 2.5 = 25 and -8 × 2.5 =
        // -20.
        Assert.True(Vector3.Distance(new Vector3(0f, 25f, -20f), manager.Offset) < 1e-3f, "offset " + manager.Offset);
        Assert.True(Vector3.Distance(new Vector3(-1f, 25f, -20f), cameraObject.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Shake_MovesTheMainCameraAndSettlesBack()
    {
        using var fixture = new PlayerFixture();
        // No CameraManager is added, so the static Shake has only this tagged camera to reach.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 10f, -8f);

        CameraManager.Shake(0.5f, 1f);
        fixture.World.StepFrames(5);
        Assert.NotEqual(new Vector3(0f, 10f, -8f), cameraObject.Transform.Position);
        fixture.World.StepSeconds(1f);

        Assert.True(Vector3.Distance(new Vector3(0f, 10f, -8f), cameraObject.Transform.Position) < 1e-3f);
    }
}
