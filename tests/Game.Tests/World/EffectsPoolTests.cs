/*
 * Checks that ParticleSpawner keeps stopped effect copies for reuse, apart for each template, and
 * that a damage number and a delayed destruction take effect in a stepped world. Each test opens
 * its own TestWorld before it touches the spawner or the manager singleton, and time moves only
 * through the world's step calls. Between steps the tests compare object identity and presence, so
 * the place of each step decides what may be reused or gone.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.World;

public sealed class EffectsPoolTests
{
    private static ParticleEffect Template(string name)
    {
        GameObject template = GameObject.CreateTemplate(name);
        var effect = template.AddComponent<ParticleEffect>();
        effect.duration = 0.1f;
        effect.lifetimeMin = effect.lifetimeMax = 0.1f;
        effect.emissionRate = 50f;
        return effect;
    }

    [Fact]
    public void StoppedCopiesAreReusedFromTheNextFrameOnAndEachTemplateHasItsOwnPool()
    {
        using var world = new TestWorld();
        ParticleEffect dust = Template("Dust");
        ParticleEffect sparks = Template("Sparks");

        ParticleEffect first = ParticleSpawner.Instance.Spawn(dust, new Vector3(1, 0, 0));
        ParticleEffect second = ParticleSpawner.Instance.Spawn(dust, new Vector3(2, 0, 0));
        ParticleEffect other = ParticleSpawner.Instance.Spawn(sparks, Vector3.Zero);
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        Assert.Same(ParticleSpawner.Instance.Transform, first.Transform.Parent);

        // Stopped and asked for again within one frame: a new copy, not one of the stopped ones.
        ParticleEffect? sameFrame = null;
        // The action runs inside world.Step, which puts both stops and the new spawn into one and
        // the same frame.
        var probe = new GameObject("Probe").AddComponent<RunOnce>();
        probe.Action = () =>
        {
            first.Stop(clear: true);
            second.Stop(clear: true);
            sameFrame = ParticleSpawner.Instance.Spawn(dust, Vector3.Zero);
        };
        world.Step();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.NotSame(first, sameFrame);
        Assert.NotSame(second, sameFrame);

        // This step leaves the frame in which the copies were stopped, so both may now be handed
        // out. Their order is left open, hence the checks by Contains.
        world.Step();
        var reused = new[] { ParticleSpawner.Instance.Spawn(dust, new Vector3(5, 0, 5)), ParticleSpawner.Instance.Spawn(dust, Vector3.Zero) };
        Assert.Contains(first, reused);
        Assert.Contains(second, reused);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.NotSame(other, sameFrame);
        Assert.NotNull(sameFrame);
        Assert.Equal(4, ParticleSpawner.Instance.Transform.ChildCount); // two reused, one extra, one of the other template
    }

    private sealed class RunOnce : Behaviour
    {
        public Action? Action;

        protected override void OnUpdate()
        {
            Action?.Invoke();
            // Without this the second step would stop both copies again and spawn one more, which
            // would upset the reuse check and the child count.
            Action = null;
        }
    }

    [Fact]
    public void DamageNumbersAppearAtTheWorldPointAndDestroyAfterRemovesItsObjectLater()
    {
        using var world = new TestWorld();
        DamageNumberManager.Instance.Play(new Vector3(0, 2, 0), 25f);
        Assert.Equal(1, RenderWorld.Current.FloatingNumbers.Count);

        var doomed = new GameObject("Debris");
        // Inactive while the component is added and set up, so the object becomes active only when
        // the delay is already 0.5.
        doomed.SetActive(false);
        doomed.AddComponent<DestroyAfter>().delay = 0.5f;
        doomed.SetActive(true);
        // 0.4 s falls short of the 0.5 s delay and the next 0.2 s makes 0.6 s, two steps of margin
        // on either side.
        world.StepSeconds(0.4f, 0.05f);
        Assert.True(doomed.IsPresent());
        world.StepSeconds(0.2f, 0.05f);
        Assert.False(doomed.IsPresent());
    }
}
