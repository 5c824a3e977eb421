using System.Collections;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>Fades the logo in, holds it, fades it out and loads the next scene, announcing each stage on the event
/// bus before that stage's templates are instantiated. Everything runs on real time, so a time scale of 0 left by
/// whatever ran before cannot hold the splash forever. Runs once; deactivating or destroying the object stops it.
/// With <see cref="SplashScreenConfigModule.PreloadNextScene"/> the next scene is built beside the splash during the hold
/// and made active, so it is running when the splash leaves; the splash's own stage copies still go to the splash scene.</summary>
public sealed class SplashScreenController : Behaviour
{
    private const string WillLoadFormat = "{0}: {1} is {2}. Will load scene at {3}.";
    private const string WillNotLoadFormat = "{0}: {1} is {2}. Will not perform any scene load operations.";

    private static readonly string DisplayName = typeof(SplashScreenController).GetFormattedName();

    [Setting] private CanvasGroup? logo;
    [Setting] private CanvasGroup? cover;

    private Scene? _preloaded;
    private readonly List<Scene> _replacedByPreload = new();
    private bool _handedOver;

    /// <summary>The configuration module, read anew at every step.</summary>
    public static SplashScreenConfigModule Config => SplashScreenConfigModule.Instance;

    /// <summary>The group whose opacity is faded.</summary>
    public CanvasGroup? Logo
    {
        get => logo;
        set => logo = value;
    }

    /// <summary>The group over everything the splash draws; faded out with the logo when the next scene is already
    /// loaded underneath, so that scene shows through. Optional.</summary>
    public CanvasGroup? Cover
    {
        get => cover;
        set => cover = value;
    }

    /// <summary>Announces the stage, then instantiates its templates into the active scene at their own pose.</summary>
    public void HandleLifetimeStage(SplashScreenLifetimeStage lifetimeStage)
    {
        EventBus<SplashScreenLifetimeEvent>.Emit(this, new SplashScreenLifetimeEvent(lifetimeStage));
        GameObject[] templates = Config.GetTemplatesToInstantiate(lifetimeStage);
        // A preloaded next scene is the active one; the stage's copies belong to the splash and leave with it.
        Scene active = SceneManager.GetActiveScene();
        Scene? own = GameObject.Scene;
        bool lendActive = templates.Length > 0 && _preloaded is not null && active == _preloaded && own is { IsLoaded: true } && own != active;
        if (lendActive)
        {
            SceneManager.SetActiveScene(own!);
        }
        try
        {
            InstantiateAll(templates, lifetimeStage);
        }
        finally
        {
            if (lendActive && active.IsLoaded)
            {
                SceneManager.SetActiveScene(active);
            }
        }
    }

    private static void InstantiateAll(GameObject[] templates, SplashScreenLifetimeStage lifetimeStage)
    {
        for (int i = 0; i < templates.Length; i++)
        {
            GameObject template = templates[i];
            if (!template.IsPresent())
            {
                // One missing template must not keep the player on the splash screen.
                DebugLogger.Error(DisplayName + ": template " + i + " of stage " + lifetimeStage + " is not set; skipped. Remove the entry or assign a template.");
                continue;
            }
            EngineObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        }
    }

    protected override void OnStart()
    {
        if (!logo.IsPresent())
        {
            throw new InvalidOperationException(DisplayName + " on " + GameObject.Name + " has no logo; assign the CanvasGroup to fade.");
        }
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        CanvasGroup group = logo!;
        HandleLifetimeStage(SplashScreenLifetimeStage.BeforeFadeIn);
        group.Alpha = 0f;
        yield return Fade(group, 1f, Config.FadeInDuration, Config.FadeInEase).WaitForCompletion();

        float moveOnAt = Time.RealtimeSinceStartup + Config.WaitDuration;
        HandleLifetimeStage(SplashScreenLifetimeStage.AfterFadeIn);
        if (Config.PreloadNextScene)
        {
            BeginPreload();
        }
        while (!(Time.RealtimeSinceStartup > moveOnAt))
        {
            yield return null;
        }

        HandleLifetimeStage(SplashScreenLifetimeStage.BeforeFadeOut);
        TweenHandle fadeOut = Fade(group, 0f, Config.FadeOutDuration, Config.FadeOutEase);
        if (_preloaded is { IsLoaded: true } && cover.IsPresent())
        {
            Fade(cover!, 0f, Config.FadeOutDuration, Config.FadeOutEase);
        }
        yield return fadeOut.WaitForCompletion();
        HandleLifetimeStage(SplashScreenLifetimeStage.AfterFadeOut);
        LoadNextScene();
    }

    private static TweenHandle Fade(CanvasGroup group, float to, float duration, Ease ease)
        => Tween.To(() => group.Alpha, alpha => group.Alpha = alpha, to, duration).SetEase(ease).SetUnscaledTime().SetTarget(group);

    protected override void OnDisable()
    {
        // Stopped before the hand-over: the preloaded scene would otherwise run hidden under a splash that never leaves.
        if (!_handedOver && _preloaded is { IsLoaded: true } stranded)
        {
            _handedOver = true;
            SceneManager.UnloadSceneAsync(stranded);
        }
    }

    /// <summary>Queues an additive load of the scene the end of the sequence will load (the build happens at the next
    /// frame's start) and makes it active as soon as it is built, before any of its components start.</summary>
    private void BeginPreload()
    {
        string? path = NextScenePath(Config);
        if (path is null)
        {
            return;
        }
        // What a plain load at the end would replace; scenes the preloaded one loads meanwhile (its level) are its own.
        _replacedByPreload.Clear();
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            _replacedByPreload.Add(SceneManager.GetSceneAt(i));
        }
        AsyncOperation load = SceneManager.LoadSceneAsync(path, LoadSceneMode.Additive);
        load.Completed += OnPreloaded;
    }

    private void OnPreloaded(AsyncOperation load)
    {
        _preloaded = load.Scene;
        if (_handedOver || !IsActiveAndEnabled)
        {
            // The splash was stopped while the load was queued.
            _handedOver = true;
            SceneManager.UnloadSceneAsync(_preloaded!);
            return;
        }
        SceneManager.SetActiveScene(_preloaded!);
    }

    /// <summary>The scene the sequence ends by loading, or null when it loads none (or a custom scene is not set, which
    /// fails at the end as usual).</summary>
    private static string? NextScenePath(SplashScreenConfigModule config) => config.SceneLoadBehaviour switch
    {
        SplashSceneLoadBehaviour.SceneWithBuildIndexOne => SceneManager.GetScenePathByBuildIndex(1),
        SplashSceneLoadBehaviour.CustomScene when config.SceneToLoad is { IsSet: true } scene => scene.ScenePath,
        _ => null,
    };

    /// <summary>Replaces every loaded scene with the one at <paramref name="path"/>: the preloaded copy when it is that
    /// scene, otherwise a fresh load. The preloaded copy stays active unless it made one of its own scenes active; the
    /// scenes loaded before it (the splash's included) are unloaded at the next frame's start; those it loaded stay.</summary>
    private void ReplaceLoadedScenesWith(string path)
    {
        Scene? preloaded = _preloaded;
        if (preloaded is { IsLoaded: true } && preloaded.BuildIndex == SceneManager.GetBuildIndexByScenePath(path))
        {
            _handedOver = true;
            if (_replacedByPreload.Contains(SceneManager.GetActiveScene()))
            {
                SceneManager.SetActiveScene(preloaded);
            }
            for (int i = _replacedByPreload.Count - 1; i >= 0; i--)
            {
                Scene replaced = _replacedByPreload[i];
                if (replaced.IsLoaded && replaced != preloaded)
                {
                    SceneManager.UnloadSceneAsync(replaced);
                }
            }
            return;
        }
        _handedOver = true;
        SceneManager.LoadScene(path, LoadSceneMode.Single);
    }

    private void LoadNextScene()
    {
        SplashScreenConfigModule config = Config;
        SplashSceneLoadBehaviour behaviour = config.SceneLoadBehaviour;
        string behaviourName = nameof(SplashScreenConfigModule.SceneLoadBehaviour);
        switch (behaviour)
        {
            case SplashSceneLoadBehaviour.CustomScene:
                SceneReference? scene = config.SceneToLoad;
                if (scene is null || !scene.IsSet)
                {
                    throw new TalvaneCommonException(DisplayName + ": SceneLoadBehaviour is CustomScene but SceneToLoad is not set. Set SceneToLoad or choose another SceneLoadBehaviour.");
                }
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, WillLoadFormat, DisplayName, behaviourName, behaviour, scene));
                ReplaceLoadedScenesWith(scene.ScenePath);
                break;
            case SplashSceneLoadBehaviour.SceneWithBuildIndexOne:
                string path = SceneManager.GetScenePathByBuildIndex(1);
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, WillLoadFormat, DisplayName, behaviourName, behaviour, path));
                ReplaceLoadedScenesWith(path);
                break;
            case SplashSceneLoadBehaviour.Disabled:
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, WillNotLoadFormat, DisplayName, behaviourName, behaviour));
                if (!_handedOver && _preloaded is { IsLoaded: true } unwanted)
                {
                    // Loading was switched off during the hold: nothing takes over, so the preloaded scene goes.
                    _handedOver = true;
                    SceneManager.UnloadSceneAsync(unwanted);
                }
                break;
            default:
                throw TalvaneCommonException.FromArgumentOutOfRange(behaviourName, behaviour);
        }
    }
}
