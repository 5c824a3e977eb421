/*
 * Checks the splash screen from its first fade to the hand-over to the next scene. Start opens a
 * world with the given config, subscribes the listener, registers the scenes and loads the splash
 * scene; the tests then step time in small frames. The listener logs each announced stage in
 * _heard, and Confetti logs each copy made from a template, so order and timing can be compared
 * afterwards. The config object stays live while the splash runs, and some tests change it midway.
 * With preloading, the next scene is loaded during the hold, beneath the splash.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.SplashScreen;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Presentation;

public sealed class SplashScreenTests
{
    private const string GameScene = "Scenes/Game";
    /// <summary>
    /// Stages are noticed on frame boundaries, so a measured gap may exceed its configured duration
    /// by up to one of these frames.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Each entry keeps the real time and the number of Confetti copies at the moment of the
    /// announcement, which lets tests measure gaps and tell whether copies came before or after.
    /// </summary>
    private readonly List<(SplashScreenLifetimeStage Stage, float RealTime, int CopiesSoFar)> _heard = new();
    private readonly EventListener<SplashScreenLifetimeEvent> _listener;

    // Each test world starts with empty event buses, so the listener needs no removal.
    public SplashScreenTests()
    {
        _listener = (_, e) => _heard.Add((e.LifetimeStage, Time.RealtimeSinceStartup, Confetti.Created.Count));
        // The list is static and outlives the test instance, which xUnit creates anew for each
        // test, so leftovers from an earlier test have to be dropped here.
        Confetti.Created.Clear();
    }

    /// <summary>
    /// Records where and when copies of a template come to life. The template itself adds no entry,
    /// so the list counts copies only.
    /// </summary>
    private sealed class Confetti : Behaviour
    {
        public static readonly List<(string Stage, Vector3 Position, Scene? Scene)> Created = new();

        /// <summary>
        /// Set on the template and carried over to its copies, which is how an entry can name the
        /// template it came from.
        /// </summary>
        [Setting] public string stage = string.Empty;

        protected override void OnCreate() => Created.Add((stage, Transform.Position, GameObject.Scene));
    }

    private static GameObject Template(string stage)
    {
        GameObject template = GameObject.CreateTemplate("Confetti " + stage);
        // A position away from the origin shows whether copies keep the template's placement.
        template.Transform.Position = new Vector3(1, 2, 3);
        template.AddComponent<Confetti>().stage = stage;
        return template;
    }

    /// <summary>
    /// The order matters. The listener goes in after the world exists, since a new world begins
    /// with empty buses, and the scenes are registered before the splash scene loads. Registration
    /// order sets the build index: splash 0, game 1, bonus 2, so the default load behaviour picks
    /// the game scene.
    /// </summary>
    private FrameworkWorld Start(SplashScreenConfigModule config)
    {
        var world = new FrameworkWorld(config);
        EventBus<SplashScreenLifetimeEvent>.AddListener(_listener);
        SceneManager.AddToBuild(SplashScreenScene.Path, SplashScreenScene.Build);
        SceneManager.AddToBuild(GameScene, static _ => new GameObject("Game marker"));
        SceneManager.AddToBuild("Scenes/Bonus", static _ => new GameObject("Bonus marker"));
        SceneManager.LoadScene(SplashScreenScene.Path);
        return world;
    }

    /// <summary>
    /// Works only while the splash scene is loaded and its controller active, so tests fetch the
    /// logo right after Start and keep the reference.
    /// </summary>
    private static CanvasGroup Logo() => EngineObject.FindObjectOfType<SplashScreenController>()!.Logo!;

    [Fact]
    public void Stages_are_announced_in_order_on_real_time_while_the_game_is_paused()
    {
        using FrameworkWorld world = Start(new SplashScreenConfigModule());
        // A time scale of zero freezes game time, so the splash can advance only if it runs on
        // real time. The check that GameTime is still 0 confirms the pause held.
        Time.TimeScale = 0f;
        float startedAt = Time.RealtimeSinceStartup;

        world.World.StepUntil(() => SceneManager.GetActiveScene().Path == GameScene, 400, Frame);

        Assert.Equal(new[] { SplashScreenLifetimeStage.BeforeFadeIn, SplashScreenLifetimeStage.AfterFadeIn, SplashScreenLifetimeStage.BeforeFadeOut, SplashScreenLifetimeStage.AfterFadeOut },
            _heard.Select(h => h.Stage));
        // The bounds allow one frame of delay per stage plus a little float error. With the
        // default durations the gaps must lie in about 0.5 to 0.55 seconds for the fades and 2 to
        // 2.05 for the hold.
        Assert.InRange(_heard[0].RealTime - startedAt, 0f, Frame + 1e-4f);
        Assert.InRange(_heard[1].RealTime - _heard[0].RealTime, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.InRange(_heard[2].RealTime - _heard[1].RealTime, 2f, 2f + Frame + 1e-4f);
        Assert.InRange(_heard[3].RealTime - _heard[2].RealTime, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.Equal(0f, Time.GameTime);
        Assert.True(world.Logs.Contains(LogLevel.Info, "SplashScreenController: SceneLoadBehaviour is SceneWithBuildIndexOne. Will load scene at Scenes/Game."));
        Assert.Null(SceneManager.GetSceneByPath(SplashScreenScene.Path));
    }

    [Fact]
    public void The_logo_fades_in_holds_and_fades_out()
    {
        // One second for each phase, sampled at running totals of 0.1, 0.6, 1.6, 3.1 and 4.1
        // seconds. The third sample falls in the hold. The fourth still falls in the fade-out,
        // because each phase begins a little later than the plain sum of durations.
        var config = new SplashScreenConfigModule { FadeInDuration = 1f, WaitDuration = 1f, FadeOutDuration = 1f, SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled };
        using FrameworkWorld world = Start(config);
        CanvasGroup logo = Logo();
        world.World.Step(0.1f);
        Assert.Equal(0f, logo.Alpha);
        world.World.StepSeconds(0.5f, 0.1f);
        Assert.InRange(logo.Alpha, 0.3f, 0.7f);
        world.World.StepSeconds(1f, 0.1f);
        Assert.Equal(1f, logo.Alpha);
        world.World.StepSeconds(1.5f, 0.1f);
        Assert.InRange(logo.Alpha, 0.01f, 0.99f);
        world.World.StepSeconds(1f, 0.1f);
        Assert.Equal(0f, logo.Alpha);
    }

    [Fact]
    public void Each_stage_announces_before_its_templates_exist_in_the_active_scene()
    {
        var config = new SplashScreenConfigModule
        {
            WaitDuration = 0f,
            TemplatesToInstantiateBeforeFadeIn = new[] { Template("0"), Template("0b") },
            TemplatesToInstantiateBeforeFadeOut = new[] { Template("2") },
            SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled,
        };
        using FrameworkWorld world = Start(config);
        world.World.StepSeconds(2f, Frame);

        // The stage is announced first and its copies follow. Nothing exists at the first stage,
        // its two copies are there by the second and third, and the copy for the fade-out appears
        // only by the fourth.
        Assert.Equal(new[] { 0, 2, 2, 3 }, _heard.Select(h => h.CopiesSoFar));
        Assert.Equal(new[] { "0", "0b", "2" }, Confetti.Created.Select(c => c.Stage));
        Assert.All(Confetti.Created, c => Assert.Equal(new Vector3(1, 2, 3), c.Position));
        // Loading is disabled in this config, so the splash scene is still the active one when the
        // copies are compared.
        Assert.All(Confetti.Created, c => Assert.Same(SceneManager.GetActiveScene(), c.Scene));
    }

    [Fact]
    public void A_zero_hold_moves_on_at_the_first_check_past_the_moment()
    {
        using FrameworkWorld world = Start(new SplashScreenConfigModule { WaitDuration = 0f, SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled });
        world.World.StepSeconds(2f, Frame);
        // Even a hold of zero must not fire both stages at the same instant: the gap is above zero
        // but no longer than a frame.
        Assert.InRange(_heard[2].RealTime - _heard[1].RealTime, 1e-5f, Frame + 1e-4f);
    }

    /// <summary>
    /// Rows tell whether the wait is changed during the fade-in, and the hold expected. A change at
    /// 0.2 seconds, within the 0.5 second fade, counts and gives 3; one made at 1 second comes
    /// after the hold began, which stays at 2.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 2f)]
    public void The_hold_is_fixed_when_the_fade_in_ends(bool changeDuringFadeIn, float expectedHold)
    {
        var config = new SplashScreenConfigModule { SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled };
        using FrameworkWorld world = Start(config);
        world.World.StepSeconds(changeDuringFadeIn ? 0.2f : 1f, Frame);
        // The running splash reads this same object, so the assignment reaches it without a
        // restart.
        config.WaitDuration = 3f;
        world.World.StepSeconds(5f, Frame);
        Assert.InRange(_heard[2].RealTime - _heard[1].RealTime, expectedHold, expectedHold + Frame + 1e-4f);
    }

    [Fact]
    public void Disabled_loading_logs_and_keeps_the_splash_scene()
    {
        using FrameworkWorld world = Start(new SplashScreenConfigModule { SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled });
        // Four seconds outlast the default sequence of about three, so a scene load would have
        // happened by now.
        world.World.StepSeconds(4f, Frame);
        Assert.Equal(4, _heard.Count);
        Assert.True(world.Logs.Contains(LogLevel.Info, "SplashScreenController: SceneLoadBehaviour is Disabled. Will not perform any scene load operations."));
        Assert.Equal(SplashScreenScene.Path, SceneManager.GetActiveScene().Path);
    }

    [Fact]
    public void A_custom_scene_is_loaded_by_its_path()
    {
        // The bonus scene has build index 2, so arriving there shows that the path was used and
        // not the index-one rule.
        var config = new SplashScreenConfigModule { SceneLoadBehaviour = SplashSceneLoadBehaviour.CustomScene, SceneToLoad = new SceneReference("Scenes/Bonus") };
        using FrameworkWorld world = Start(config);
        world.World.StepSeconds(4f, Frame);
        Assert.Equal("Scenes/Bonus", SceneManager.GetActiveScene().Path);
        Assert.True(world.Logs.Contains(LogLevel.Info, "SplashScreenController: SceneLoadBehaviour is CustomScene. Will load scene at Scenes/Bonus."));
    }

    [Fact]
    public void A_custom_scene_that_is_not_set_fails_clearly()
    {
        var config = new SplashScreenConfigModule { SceneLoadBehaviour = SplashSceneLoadBehaviour.CustomScene };
        using FrameworkWorld world = Start(config);
        // Lets an exception thrown inside the stepped world reach the test; Assert.Throws depends
        // on it.
        world.World.RethrowExceptions = true;
        var error = Assert.Throws<TalvaneCommonException>(() => world.World.StepSeconds(4f, Frame));
        Assert.Contains("SceneToLoad is not set", error.Message);
    }

    [Fact]
    public void Deactivating_the_controller_stops_the_sequence()
    {
        using FrameworkWorld world = Start(new SplashScreenConfigModule());
        // One second is past the fade-in and within the hold, so exactly two stages have been
        // heard. The count must still be two after the controller is switched off.
        world.World.StepSeconds(1f, Frame);
        EngineObject.FindObjectOfType<SplashScreenController>()!.GameObject.SetActive(false);
        world.World.StepSeconds(4f, Frame);
        Assert.Equal(2, _heard.Count);
        Assert.Equal(SplashScreenScene.Path, SceneManager.GetActiveScene().Path);
    }

    /// <summary>
    /// The whole sequence takes 2 seconds: 0.5 in, 1 hold, 0.5 out. The load behaviour is left at
    /// its default, so the game scene is the one preloaded.
    /// </summary>
    private static SplashScreenConfigModule Preloading() => new()
    {
        FadeInDuration = 0.5f, WaitDuration = 1f, FadeOutDuration = 0.5f, PreloadNextScene = true,
        TemplatesToInstantiateBeforeFadeOut = new[] { Template("2") },
    };

    private static SplashScreenController Controller() => EngineObject.FindObjectOfType<SplashScreenController>()!;

    /// <summary>
    /// Matches the exact name, so a result of 1 shows that a scene was built once and not a second
    /// time at the hand-over.
    /// </summary>
    private static int Count(string name) => EngineObject.FindObjectsOfType<GameObject>(true).Count(o => o.Name == name);

    [Fact]
    public void A_preloaded_scene_is_built_once_during_the_hold_and_takes_over_after_the_fade_out()
    {
        using FrameworkWorld world = Start(Preloading());
        // 0.5 + 4 * 0.05 = 0.7 seconds: the fade-in is over, a few frames are left for the
        // preload, and the hold still has most of its second to go.
        world.World.StepSeconds(0.5f + 4 * Frame, Frame);

        Scene? game = SceneManager.GetSceneByPath(GameScene);
        Assert.NotNull(game);
        // The preloaded scene is already active while the splash scene is still loaded, so new
        // objects go to the game scene by default.
        Assert.Same(game, SceneManager.GetActiveScene());
        Assert.NotNull(SceneManager.GetSceneByPath(SplashScreenScene.Path));
        Assert.Equal(1, Count("Game marker"));
        // Created in the now active game scene, so it must outlive the unloading of the splash
        // scene.
        var madeMeanwhile = new GameObject("Made while the splash shows");
        Assert.Equal(new[] { SplashScreenLifetimeStage.BeforeFadeIn, SplashScreenLifetimeStage.AfterFadeIn }, _heard.Select(h => h.Stage));

        // Brings the total to 2.3 seconds, past the end of the 2 second sequence.
        world.World.StepSeconds(1.5f + 2 * Frame, Frame);

        Assert.Equal(4, _heard.Count);
        Assert.Null(SceneManager.GetSceneByPath(SplashScreenScene.Path));
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(game, SceneManager.GetActiveScene());
        Assert.Equal(1, Count("Game marker"));
        Assert.True(madeMeanwhile.IsPresent());
        // The stage copy went to the splash scene, as without preloading, and left with it.
        Assert.Equal("2", Assert.Single(Confetti.Created).Stage);
        // A copy placed in the active scene would have landed in the game and still be there.
        Assert.Equal(0, Count("Confetti 2"));
        Assert.True(world.Logs.Contains(LogLevel.Info, "SplashScreenController: SceneLoadBehaviour is SceneWithBuildIndexOne. Will load scene at Scenes/Game."));
    }

    [Fact]
    public void Scenes_the_preloaded_scene_loads_during_the_hold_stay_after_the_hand_over()
    {
        using FrameworkWorld world = Start(Preloading());
        SceneManager.AddToBuild("Scenes/Level", static _ => new GameObject("Level marker"));
        world.World.StepSeconds(0.5f + 4 * Frame, Frame);
        // Imitates a start-up scene that loads a level on top of itself and makes it active before
        // the splash has ended.
        SceneManager.LoadSceneAsync("Scenes/Level", LoadSceneMode.Additive).Completed += static load => SceneManager.SetActiveScene(load.Scene!);
        world.World.Step(Frame);
        Assert.Equal("Scenes/Level", SceneManager.GetActiveScene().Path);

        world.World.StepUntil(() => SceneManager.GetSceneByPath(SplashScreenScene.Path) is null, 400, Frame);

        // The hand-over may remove only the splash scene. It must neither unload the level nor
        // make the first preloaded scene active again.
        Assert.Equal(new[] { GameScene, "Scenes/Level" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Path));
        Assert.Equal("Scenes/Level", SceneManager.GetActiveScene().Path);
        Assert.Equal(1, Count("Level marker"));
    }

    [Fact]
    public void Taps_during_the_splash_do_not_reach_the_preloaded_scene()
    {
        var config = new SplashScreenConfigModule
        {
            FadeInDuration = 0.2f, WaitDuration = 0.5f, FadeOutDuration = 0.2f, PreloadNextScene = true,
            SceneLoadBehaviour = SplashSceneLoadBehaviour.CustomScene, SceneToLoad = new SceneReference("Scenes/Menu"),
        };
        using FrameworkWorld world = Start(config);
        int taps = 0;
        // Builds a button stretched over the whole canvas, so a tap at the centre of the screen
        // would hit it if nothing lay in front.
        SceneManager.AddToBuild("Scenes/Menu", _ =>
        {
            var canvas = new GameObject("Menu Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>().SortingOrder = 10;
            var play = new GameObject("Play");
            play.Transform.SetParent(canvas.Transform, false);
            play.AddComponent<RectTransform>().Stretch();
            play.AddComponent<Image>();
            play.AddComponent<Button>().OnClick.AddListener(() => taps++);
        });
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        world.World.StepSeconds(0.2f + 4 * Frame, Frame);
        Assert.NotNull(SceneManager.GetSceneByPath("Scenes/Menu"));

        // This tap falls in the hold, with the menu loaded and its button present, yet the splash
        // must keep it from getting through.
        Input.Feed.Tap(0, centre);
        world.World.StepFrames(2, Frame);
        Assert.Equal(0, taps);

        world.World.StepUntil(() => SceneManager.GetSceneByPath(SplashScreenScene.Path) is null, 400, Frame);
        // The same tap again once the splash is gone. It must count, which shows that the earlier
        // one was held back and had not simply missed the button.
        Input.Feed.Tap(0, centre);
        world.World.StepFrames(2, Frame);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Rows hold whether the next scene is preloaded and the cover's alpha at the last stage. Over
    /// a preloaded scene the cover fades to 0 to reveal it; without one it stays at 1, as there is
    /// nothing behind it to show.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_backdrop_fades_with_the_logo_only_over_a_preloaded_scene(bool preload, float coverAlphaAtTheEnd)
    {
        var config = new SplashScreenConfigModule { PreloadNextScene = preload, SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled };
        if (preload)
        {
            config.SceneLoadBehaviour = SplashSceneLoadBehaviour.CustomScene;
            config.SceneToLoad = new SceneReference("Scenes/Bonus");
        }
        using FrameworkWorld world = Start(config);
        // Fetched early and kept, because the lookup works only as long as the splash scene is
        // loaded.
        CanvasGroup cover = Controller().Cover!;
        // Three entries mean the fade-out has just been announced: the cover must still be opaque
        // even though the preloaded scene already exists behind it.
        world.World.StepUntil(() => _heard.Count == 3, 400, Frame);

        Assert.Equal(1f, cover.Alpha);
        Assert.Equal(preload ? 1 : 0, Count("Bonus marker"));
        world.World.StepUntil(() => _heard.Count == 4, 400, Frame);
        Assert.Equal(coverAlphaAtTheEnd, cover.Alpha);
    }

    /// <summary>
    /// Covers two ways of giving up the preloaded scene. Disabling the load behaviour lets the
    /// sequence run on to its end, while deactivating the controller cuts it short; both must
    /// unload the game scene and leave the splash scene in place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_splash_stopped_or_switched_off_during_the_hold_drops_its_preloaded_scene(bool switchOff)
    {
        SplashScreenConfigModule config = Preloading();
        using FrameworkWorld world = Start(config);
        world.World.StepSeconds(0.5f + 4 * Frame, Frame);
        Assert.NotNull(SceneManager.GetSceneByPath(GameScene));

        if (switchOff)
        {
            config.SceneLoadBehaviour = SplashSceneLoadBehaviour.Disabled;
        }
        else
        {
            Controller().GameObject.SetActive(false);
        }
        world.World.StepSeconds(3f, Frame);

        Assert.Null(SceneManager.GetSceneByPath(GameScene));
        Assert.Equal(0, Count("Game marker"));
        Assert.NotNull(SceneManager.GetSceneByPath(SplashScreenScene.Path));
    }

    [Fact]
    public void A_preloaded_scene_replaced_by_another_choice_during_the_hold_is_not_kept()
    {
        SplashScreenConfigModule config = Preloading();
        using FrameworkWorld world = Start(config);
        world.World.StepSeconds(0.5f + 4 * Frame, Frame);
        // The game scene is preloaded by now, so this choice contradicts it. The config as it
        // stands at the hand-over decides, and the scene loaded too early has to go.
        config.SceneLoadBehaviour = SplashSceneLoadBehaviour.CustomScene;
        config.SceneToLoad = new SceneReference("Scenes/Bonus");
        // Reaches 2.7 seconds in total, which leaves time after the 2 second sequence to load the
        // other scene.
        world.World.StepSeconds(2f, Frame);

        Assert.Equal("Scenes/Bonus", SceneManager.GetActiveScene().Path);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(0, Count("Game marker"));
    }

    [Fact]
    public void Config_defaults_clamped_durations_and_stage_lookup()
    {
        var config = new SplashScreenConfigModule();
        Assert.Equal((0.5f, 2f, 0.5f), (config.FadeInDuration, config.WaitDuration, config.FadeOutDuration));
        Assert.Equal((Ease.Linear, Ease.Linear), (config.FadeInEase, config.FadeOutEase));
        Assert.Equal(SplashSceneLoadBehaviour.SceneWithBuildIndexOne, config.SceneLoadBehaviour);
        Assert.Null(config.SceneToLoad);
        Assert.False(config.PreloadNextScene);
        // A stage without templates gives an empty collection, not null, so callers can loop over
        // it directly.
        Assert.Empty(config.GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeOut));

        config.WaitDuration = -3f;
        // NaN compares false with every number, so a plain test for values below zero would let it
        // through; it must read back as 0 just like -3.
        config.FadeInDuration = float.NaN;
        Assert.Equal(0f, config.WaitDuration);
        Assert.Equal(0f, config.FadeInDuration);

        // The cast makes a value outside the enum's named stages, which must throw and not pass
        // for a stage without templates.
        var error = Assert.Throws<TalvaneCommonException>(() => config.GetTemplatesToInstantiate((SplashScreenLifetimeStage)9));
        Assert.Equal("lifetimeStage is out of range with a value of 9", error.Message);
    }
}
