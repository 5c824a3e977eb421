/*
 * Steps a TestWorld to check clip playback by the animator, particle effects and floating damage
 * numbers. Each test makes the world before any object, sets its components up, advances time with
 * the step calls, and then reads state from the component or from a draw list built by
 * RenderWorld.Current. The particle tests also watch the store capacity that all effects share,
 * and two tests measure the bytes allocated on the current thread. Setup order matters in many of
 * them, because an effect may size its store or start playing before its settings are written.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class AnimationAndEffectsTests
{
    /// <summary>
    /// Builds the two states both trigger tests use. Idle is listed first and is the state the
    /// animator is in after one step. Idle leaves for Pop on the "pop" trigger, while Pop has no
    /// trigger of its own and goes back to Idle through `next` when its clip ends.
    /// </summary>
    private static AnimatorController PopController()
    {
        // The empty path addresses the animator's own object and "Badge" its child of that name.
        // The scale runs from 1 to 2 over 0.5 s, so a quarter of a second in it is 1.5.
        var pop = new AnimationClip
        {
            name = "Pop",
            curves =
            {
                new ClipCurve("", "Transform", "LocalScale", new ClipKey(0f, Vector3.One), new ClipKey(0.5f, new Vector3(2f, 2f, 2f))),
                new ClipCurve("Badge", "GameObject", "Active", new ClipKey(0f, 1f)),
            },
        };
        // Idle keys the same two members as Pop, so coming back to it writes scale 1 and an
        // inactive badge through its own curves.
        var idle = new AnimationClip
        {
            name = "Idle",
            curves =
            {
                new ClipCurve("", "Transform", "LocalScale", new ClipKey(0f, Vector3.One)),
                new ClipCurve("Badge", "GameObject", "Active", new ClipKey(0f, 0f)),
            },
        };
        return new AnimatorController
        {
            states = { new AnimatorState("Idle", idle), new AnimatorState("Pop", pop, next: "Idle") },
            transitions = { new AnimatorTransition("Idle", "pop", "Pop") },
        };
    }

    [Fact]
    public void TriggerChangesStateAndPlaysItsClip()
    {
        using var world = new TestWorld();
        var button = new GameObject("Button");
        var badge = new GameObject("Badge");
        // The "Badge" curves find their object by its path below the animator, so the child must
        // have this name and this parent before the first step.
        badge.Transform.SetParent(button.Transform);
        Animator animator = button.AddComponent<Animator>();
        animator.controller = PopController();
        // This step applies Idle's Active key of 0, which is what turns the badge off.
        world.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(badge.ActiveSelf);

        animator.SetTrigger(Animator.StringToHash("pop"));
        // Steps of 0.05 s reach the middle of the 0.5 s clip: 1 + (2 - 1) * 0.25 / 0.5 = 1.5. The
        // trigger must read as unset afterwards, because the transition used it up.
        world.StepSeconds(0.25f, 0.05f);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(1.5f, button.Transform.LocalScale.X, 3);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("pop")));

        // At 0.75 s in all, the 0.5 s clip is over, so Pop has handed over to Idle without a
        // trigger.
        world.StepSeconds(0.5f, 0.05f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TriggerWithoutATransitionFromTheCurrentStateWaits()
    {
        using var world = new TestWorld();
        var button = new GameObject("Button");
        new GameObject("Badge").Transform.SetParent(button.Transform);
        Animator animator = button.AddComponent<Animator>();
        animator.controller = PopController();
        // Play enters Pop directly, without spending a trigger. The only transition on "pop"
        // leaves Idle, so the trigger set next has nowhere to go.
        animator.Play("Pop");
        animator.SetTrigger("pop");
        // The step must stay shorter than the 0.5 s clip; after its end the animator would be in
        // Idle, where the waiting trigger has a transition.
        world.Step(0.1f);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("pop")));
    }

    [Fact]
    public void BadClipMembersFailNamingTheCurve()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController
        {
            states = { new AnimatorState("A", new AnimationClip { curves = { new ClipCurve("", "Transform", "Wobble", new ClipKey(0f, 1f)) } }) },
        };
        Animator animator = new GameObject("Thing").AddComponent<Animator>();
        animator.controller = controller;
        // Setting the controller stands outside the lambda, so it must not throw: the unknown
        // member is reported when the world steps, and the message has to name it.
        var error = Assert.Throws<InvalidOperationException>(() => world.Step());
        Assert.Contains("Wobble", error.Message);
    }

    /// <summary>Pooled effects are made while a level loads and fire later all at once: the draw list is sized for
    /// every effect's particles when they are made, so the burst does not grow it; destroyed effects give their room back.</summary>
    [Fact]
    public void TheDrawListHoldsEveryEffectsParticlesWithoutGrowingWhenTheyAllFire()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 6; i++)
        {
            var effectObject = new GameObject("Burst " + i);
            effectObject.Transform.Position = new Vector3(i, 0f, 10f);
            ParticleEffect effect = effectObject.AddComponent<ParticleEffect>();
            effect.playOnEnable = false;
            effect.maxParticles = 200;
            effect.lifetimeMin = effect.lifetimeMax = 5f;
            effects.Add(effect);
        }
        foreach (ParticleEffect effect in effects)
        {
            // Sizes the store as an effect made from a template has it from the start.
            effect.Emit(0);
        }
        // Six effects of 200 particles need room for 1200, and that room must exist before a
        // single particle is emitted.
        int before = RenderWorld.Current.Particles.StoreCapacity;
        Assert.True(before >= 1200);
        // Building once at this capacity keeps the allocations of a first build out of the
        // measured one below.
        RenderWorld.Current.BuildDrawList(camera);

        foreach (ParticleEffect effect in effects)
        {
            effect.Emit(200);
        }
        // Read after the emits, so only the build is measured. The difference is worked out before
        // Assert.Equal runs, so what the assertion itself allocates does not count.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(1200, list.ParticleCount);

        EngineObject.Destroy(effects[0].GameObject);
        // The frame lets the destruction take effect; the capacity then falls by exactly the 200
        // that effect had reserved.
        world.StepFrames(1);
        Assert.Equal(before - 200, RenderWorld.Current.Particles.StoreCapacity);
    }

    /// <summary>An effect whose rate and bursts cannot fill <c>maxParticles</c> keeps a smaller store, and still drops
    /// no particle that a store of <c>maxParticles</c> would have kept: frames up to the longest allowed, bursts
    /// repeating every cycle, a non-looping effect played again while its last burst's particles live. The copy
    /// emitted by hand (<c>Emit(0)</c>) keeps the full store and counts what should be alive.</summary>
    [Theory]
    [InlineData(300f, 0.5f, 0, true, 1f, 400)]
    [InlineData(150f, 0.14f, 0, true, 1f, 256)]
    [InlineData(0f, 1.2f, 160, false, 1.1f, 400)]
    [InlineData(20f, 2f, 30, true, 0.5f, 600)]
    public void AStoreSizedToTheEmissionDropsNothing(float rate, float lifetime, int burst, bool looping, float duration, int maxParticles)
    {
        using var world = new TestWorld();
        // The object stays inactive until every setting is written, so the store is sized from
        // these values and not from the defaults. Equal minimum and maximum lifetimes take chance
        // out of the comparison between the two effects.
        ParticleEffect Make(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            ParticleEffect effect = go.AddComponent<ParticleEffect>();
            effect.playOnEnable = false;
            effect.emissionRate = rate;
            effect.lifetimeMin = effect.lifetimeMax = lifetime;
            effect.bursts = burst > 0 ? new[] { new ParticleBurst(0f, burst) } : Array.Empty<ParticleBurst>();
            effect.looping = looping;
            effect.duration = duration;
            effect.maxParticles = maxParticles;
            go.SetActive(true);
            return effect;
        }
        ParticleEffect full = Make("full");
        // Emitting zero particles by hand before Play is what gives this copy the full store of
        // `maxParticles`, making its count the reference.
        full.Emit(0);
        full.Play();
        // Taken after the full effect has its store, so the growth from here on belongs to the
        // sized effect alone.
        int before = RenderWorld.Current.Particles.StoreCapacity;
        ParticleEffect sized = Make("sized");
        sized.Play();
        int sizedStore = RenderWorld.Current.Particles.StoreCapacity - before;

        // Short frames mixed with ones of a third of a second; the seven add up to 1.1 s, so frame
        // ends keep shifting against the cycles of the looping effects.
        float[] frames = { 1f / 60f, 1f / 3f, 1f / 60f, 0.05f, 1f / 3f, 1f / 3f, 1f / 60f };
        bool replayed = false;
        for (int i = 0; i < 240; i++)
        {
            world.Step(frames[i % frames.Length]);
            // A looping effect does not stop emitting by itself, so it is stopped here to reach
            // the replay below. The non-looping case gets there when its duration runs out.
            if (i == 100)
            {
                sized.Stop();
                full.Stop();
            }
            // Replays once, while older particles still live, which is when the store is under
            // most pressure. In the third case a burst of 160 lives 1.2 s against a duration of
            // 1.1 s, so the replay can bring 320 together, still under 400.
            if (!replayed && full.IsPlaying && !full.IsEmitting && full.ParticleCount > 0)
            {
                replayed = true;
                sized.Play();
                full.Play();
            }
            // Compared after every frame, so a particle dropped by the smaller store shows at once
            // as a lower count.
            Assert.Equal(full.ParticleCount, sized.ParticleCount);
        }
        // Without this the test could pass though the replay condition was never met.
        Assert.True(replayed);
        // The sized store must be strictly smaller than `maxParticles`. In the first case 300 a
        // second living 0.5 s make about 150 alive, against a limit of 400.
        Assert.InRange(sizedStore, 1, maxParticles - 1);
    }

    /// <summary>An effect added to a live object plays at once with the defaults, and its builder sets the real rate
    /// afterwards: the store it sized for the defaults grows as the new rate fills it.</summary>
    [Fact]
    public void AnEffectRetunedWhilePlayingGrowsItsStore()
    {
        using var world = new TestWorld();
        ParticleEffect Build(string name)
        {
            ParticleEffect effect = new GameObject(name).AddComponent<ParticleEffect>();
            effect.looping = true;
            effect.emissionRate = 300f;
            effect.lifetimeMin = effect.lifetimeMax = 0.5f;
            effect.maxParticles = 400;
            return effect;
        }
        ParticleEffect full = Build("full");
        full.Emit(0);
        ParticleEffect retuned = Build("retuned");

        world.StepSeconds(1f);

        // The steady count is 300 * 0.5 = 150; asking for 140 leaves room for rounding at the
        // frame edges.
        Assert.True(full.ParticleCount >= 140, "the effect runs at its new rate: " + full.ParticleCount + " alive");
        Assert.Equal(full.ParticleCount, retuned.ParticleCount);
    }

    [Fact]
    public void StopCallbackFiresOncePerPlayAfterTheLastParticleDied()
    {
        using var world = new TestWorld();
        var effectObject = new GameObject("Sparks");
        ParticleEffect effect = effectObject.AddComponent<ParticleEffect>();
        effect.playOnEnable = false;
        effect.duration = 0.5f;
        effect.emissionRate = 40f;
        effect.lifetimeMin = effect.lifetimeMax = 0.3f;
        effect.stopAction = ParticleStopAction.Disable;
        int stops = 0;
        effect.Stopped += _ => stops++;
        effect.Play();
        // At 0.4 s the effect is still inside its 0.5 s duration. Particles live 0.3 s, so the
        // last dies near 0.8 s, well within the next second of stepping.
        world.StepSeconds(0.4f);
        Assert.True(effect.ParticleCount > 0);
        Assert.Equal(0, stops);
        world.StepSeconds(1f);
        Assert.Equal(1, stops);
        Assert.False(effectObject.ActiveSelf);
        world.StepSeconds(1f);
        Assert.Equal(1, stops);

        // With `playOnEnable` off, activating the object again does not start a play, so neither
        // Stop call has a play to end and the count stays at 1.
        effectObject.SetActive(true);
        effect.Stop(clear: true);
        effect.Stop();
        Assert.Equal(1, stops);
        effect.Play();
        // Clearing leaves no particle to wait for, so the callback comes during the call, with no
        // world step.
        effect.Stop(clear: true);
        Assert.Equal(2, stops);
    }

    /// <summary>
    /// Sits on the same object as the effect, which is where the Callback stop action looks for
    /// handlers. It counts calls, so a repeated notification would show.
    /// </summary>
    private sealed class StopCounter : Behaviour, IParticleEffectStoppedHandler
    {
        public int Stops;

        public void OnParticleEffectStopped(ParticleEffect effect) => Stops++;
    }

    [Fact]
    public void CallbackStopActionTellsHandlersOnTheObjectAndPlayOnEnableRestarts()
    {
        using var world = new TestWorld();
        var effectObject = new GameObject("Puff");
        ParticleEffect effect = effectObject.AddComponent<ParticleEffect>();
        effect.bursts = new[] { new ParticleBurst(0f, 12) };
        effect.emissionRate = 0f;
        effect.lifetimeMin = effect.lifetimeMax = 0.2f;
        effect.stopAction = ParticleStopAction.Callback;
        StopCounter counter = effectObject.AddComponent<StopCounter>();
        // The effect was added to a live object before its settings were final. Switching the
        // object off and on starts it again with them, and the 12 burst particles exist before the
        // world is stepped.
        effectObject.SetActive(false);
        effectObject.SetActive(true);
        Assert.Equal(12, effect.ParticleCount);
        world.StepSeconds(1.5f);
        Assert.Equal(1, counter.Stops);
        effectObject.SetActive(false);
        effectObject.SetActive(true);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void LiveParticlesAreListedWithSizeAndColourOverLife()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var effectObject = new GameObject("Smoke");
        effectObject.Transform.Position = new Vector3(0f, 0f, 10f);
        ParticleEffect effect = effectObject.AddComponent<ParticleEffect>();
        effect.emissionRate = 0f;
        effect.bursts = new[] { new ParticleBurst(0f, 5) };
        effect.lifetimeMin = effect.lifetimeMax = 1f;
        effect.startSize = 1f;
        effect.endSize = 0f;
        // Without speed the particles stay at the emitter, which lets the position be compared
        // exactly.
        effect.speedMin = effect.speedMax = 0f;
        // It started playing with the defaults when it was added; restart it with these settings.
        effect.Stop(clear: true);
        effect.Play();
        // Half of the 1 s life has passed, so the size, going from 1 to 0, is 0.5, and the alpha
        // has fallen to 0.5 as well.
        world.StepSeconds(0.5f, 0.05f);
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(5, list.ParticleCount);
        Assert.Equal(0.5f, list.Particles[0].Size, 2);
        Assert.Equal(0.5f, list.Particles[0].Color.W, 2);
        Assert.Equal(new Vector3(0f, 0f, 10f), list.Particles[0].Position);
    }

    [Fact]
    public void FloatingNumbersRiseFadeAndExpire()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        FloatingNumber style = GameObject.CreateTemplate("Damage").AddComponent<FloatingNumber>();
        style.format = "-{0}";
        style.lifetime = 1f;
        style.riseDistance = 2f;
        // With no decimals asked for, 12.4 is shown as 12 and the format puts the minus sign
        // before it.
        style.Spawn(new Vector3(0f, 1f, 5f), 12.4f);
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal("-12", list.WorldTexts[0].Text);
        Assert.Equal(1f, list.WorldTexts[0].Position.Y);
        // A linear rise would be at 1 + 2 * 0.9 = 2.8 by now; asking for more than 2.9 requires a
        // rise that is quicker early on and slows towards 3.
        world.StepSeconds(0.9f, 0.05f);
        list = RenderWorld.Current.BuildDrawList(camera);
        Assert.True(list.WorldTexts[0].Position.Y > 2.9f);
        Assert.True(list.WorldTexts[0].Color.W < 0.5f);
        // 1.1 s in total is past the 1 s lifetime, so the text must be gone from the list.
        world.StepSeconds(0.2f, 0.05f);
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(camera).WorldTextCount);
    }

    /// <summary>Texts made while a level starts: every damage value below the prepared range shows without allocating,
    /// and in the style's format; values above it and a changed format still read right.</summary>
    [Fact]
    public void PreparedFloatingNumberTextsShowWithoutAllocating()
    {
        using var world = new TestWorld();
        FloatingNumber style = GameObject.CreateTemplate("Damage").AddComponent<FloatingNumber>();
        style.format = "-{0}";
        // Called after the format is set, because the texts are made in the format the style has
        // at this moment.
        style.PrepareTexts();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 0; value < FloatingNumber.PreparedWholeNumbers; value++)
        {
            // The added 0.4 rounds down to `value`, so fractional damage must find the prepared
            // text of its whole number too.
            _ = style.FormatNumber(value + 0.4f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("-88", style.FormatNumber(87.5f));
        // The prepared values end one below this number, so this is the first one outside the
        // range.
        Assert.Equal("-" + FloatingNumber.PreparedWholeNumbers, style.FormatNumber(FloatingNumber.PreparedWholeNumbers));
        // Texts prepared as "-{0}" must not be returned once the format differs: 7 has a prepared
        // text, yet has to read "7!".
        style.format = "{0}!";
        Assert.Equal("7!", style.FormatNumber(7f));
        style.decimals = 1;
        Assert.Equal("7.5!", style.FormatNumber(7.5f));
    }
}
