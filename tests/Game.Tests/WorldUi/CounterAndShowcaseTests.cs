/*
 * Runs two scenarios in a full GameWorld: the counter UI that copies a shared static count into a
 * label, and the tornado showcase driven by keyboard input. In both, the input is set first and
 * the world is stepped before anything is asserted.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.WorldUi;

public sealed class CounterAndShowcaseTests
{
    [Fact]
    public void Counter_ShowsTheFallingPieces()
    {
        using var world = new GameWorld();
        var labelObject = new GameObject("Counter");
        labelObject.AddComponent<RectTransform>();
        Label label = labelObject.AddComponent<Label>();
        labelObject.AddComponent<ActiveRigidyBodyCounterUI>().label = label;

        DynamicRigidbodyCountKeeper.Count = 12;
        world.World.Step();

        Assert.Equal("Active Rigidybody Count: 12", label.Text);
    }

    [Fact]
    public void Showcase_PlacesAWalledGroundATornadoInTheFunnelAndAFollowingCamera()
    {
        using var world = new GameWorld();
        TornadoShowcase.Build(SceneManager.GetActiveScene());
        // No key-up follows, so W stays held for the ten simulated seconds and the Z checked below
        // is where that drive ends.
        Input.Feed.KeyDown(Key.W);
        world.World.StepSeconds(10f);

        Tornado tornado = Assert.Single(EngineObject.FindObjectsOfType<Tornado>());
        Assert.NotNull(tornado.TornadoVisualParent._Skin!.GameObject.GetComponentInChildren<TornadoFunnel>());
        Assert.Equal(14.5f, tornado.Transform.Position.Z, 2);
        Assert.NotNull(Camera.Main);
        // With the tornado at Z 14.5, the camera must sit near Z 3.5 and 12 units above it.
        Assert.True(Vector3.Distance(tornado.Transform.Position + new Vector3(0f, 12f, -11f), Camera.Main!.Transform.Position) < 0.1f);
    }
}
