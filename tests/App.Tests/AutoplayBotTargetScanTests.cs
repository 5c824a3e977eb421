using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Tornado.Tests;

public sealed class AutoplayBotTargetScanTests
{
    private static readonly Vector3 From = new(3f, 0f, -4f);

    /// <summary>A walk spread over frames must choose what one walk over the whole town chooses, in at most the frames
    /// it was given: equal slices of the 24 objects (the destroyed one among them), one object each when given more
    /// frames than objects.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 8)]
    [InlineData(60, 24)]
    public void ASpreadWalkChoosesAsAWholeWalkDoes(int steps, int expectedSteps)
    {
        using var world = new TestWorld();
        HeadlessTownScene.InstallModules();
        HeadlessTownScene.CreateGround(200f);
        var objects = new List<VoxelObject>();
        for (int i = 0; i < 24; i++)
        {
            int size = 1 + i % 4;
            GameObject template = HeadlessTownScene.CreateBoxTemplate("Box " + i, size, size + i % 3, size, 20f + i * 7f);
            objects.Add(HeadlessTownScene.PlaceObject(template, new Vector3(i % 6 * 9f - 20f, 0f, i / 6 * 9f - 12f)));
        }
        world.Step(1f / 60f);
        // One object already destroyed: both walks drop it from their list.
        EngineObject.DestroyImmediate(objects[5].GameObject);

        var wholeList = new List<VoxelObject>(objects);
        var whole = new AutoplayBotTargetScan();
        whole.Begin(From, 2f, 4f, 5f, 60f, 30f, wholeList, 1);
        Assert.True(whole.Step(wholeList));
        VoxelObject? expected = whole.Result(out Vector3 expectedAim);

        var spreadList = new List<VoxelObject>(objects);
        var spread = new AutoplayBotTargetScan();
        spread.Begin(From, 2f, 4f, 5f, 60f, 30f, spreadList, steps);
        int taken = 1;
        while (!spread.Step(spreadList))
        {
            taken++;
        }
        VoxelObject? chosen = spread.Result(out Vector3 aim);

        Assert.NotNull(expected);
        Assert.Same(expected, chosen);
        Assert.Equal(expectedAim, aim);
        Assert.Equal(expectedSteps, taken);
        Assert.Equal(wholeList, spreadList);
        Assert.Equal(23, spreadList.Count);
    }
}
