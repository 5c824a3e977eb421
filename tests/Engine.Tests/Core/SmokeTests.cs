/*
 * Checks the shortest path through the engine: a behaviour added before any frame gets one
 * OnUpdate per stepped frame, so three steps give three updates.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void BehaviourUpdatesFromTheNextFrame()
    {
        using var world = new TestWorld();
        var counter = new GameObject("a").AddComponent<Counter>();
        world.StepFrames(3);
        Assert.Equal(3, counter.Updates);
    }
}
