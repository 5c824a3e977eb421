using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>Timings, templates and the scene to load of the splash screen. Durations are never negative.</summary>
public sealed class SplashScreenConfigModule : SingletonModule<SplashScreenConfigModule>
{
    // Config
    [Setting] private float fadeInDuration = 0.5f;
    [Setting] private float waitDuration = 2f;
    [Setting] private float fadeOutDuration = 0.5f;
    [Setting] private Ease fadeInEase = Ease.Linear;
    [Setting] private Ease fadeOutEase = Ease.Linear;

    // Actions
    [Setting] private GameObject[] templatesToInstantiateBeforeFadeIn = Array.Empty<GameObject>();
    [Setting] private GameObject[] templatesToInstantiateAfterFadeIn = Array.Empty<GameObject>();
    [Setting] private GameObject[] templatesToInstantiateBeforeFadeOut = Array.Empty<GameObject>();
    [Setting] private GameObject[] templatesToInstantiateAfterFadeOut = Array.Empty<GameObject>();

    // Scene Loading
    [Setting] private SplashSceneLoadBehaviour sceneLoadBehaviour = SplashSceneLoadBehaviour.SceneWithBuildIndexOne;
    [Setting] private SceneReference? sceneToLoad;
    [Setting] private bool preloadNextScene;

    /// <summary>Seconds of the logo fade-in.</summary>
    public float FadeInDuration
    {
        get => NonNegative(fadeInDuration);
        set => fadeInDuration = NonNegative(value);
    }

    /// <summary>Seconds (real time) between the end of the fade-in and the start of the fade-out.</summary>
    public float WaitDuration
    {
        get => NonNegative(waitDuration);
        set => waitDuration = NonNegative(value);
    }

    /// <summary>Seconds of the logo fade-out.</summary>
    public float FadeOutDuration
    {
        get => NonNegative(fadeOutDuration);
        set => fadeOutDuration = NonNegative(value);
    }

    public Ease FadeInEase
    {
        get => fadeInEase;
        set => fadeInEase = value;
    }

    public Ease FadeOutEase
    {
        get => fadeOutEase;
        set => fadeOutEase = value;
    }

    public GameObject[] TemplatesToInstantiateBeforeFadeIn
    {
        get => templatesToInstantiateBeforeFadeIn;
        set => templatesToInstantiateBeforeFadeIn = value ?? Array.Empty<GameObject>();
    }

    public GameObject[] TemplatesToInstantiateAfterFadeIn
    {
        get => templatesToInstantiateAfterFadeIn;
        set => templatesToInstantiateAfterFadeIn = value ?? Array.Empty<GameObject>();
    }

    public GameObject[] TemplatesToInstantiateBeforeFadeOut
    {
        get => templatesToInstantiateBeforeFadeOut;
        set => templatesToInstantiateBeforeFadeOut = value ?? Array.Empty<GameObject>();
    }

    public GameObject[] TemplatesToInstantiateAfterFadeOut
    {
        get => templatesToInstantiateAfterFadeOut;
        set => templatesToInstantiateAfterFadeOut = value ?? Array.Empty<GameObject>();
    }

    public SplashSceneLoadBehaviour SceneLoadBehaviour
    {
        get => sceneLoadBehaviour;
        set => sceneLoadBehaviour = value;
    }

    /// <summary>The scene loaded under <see cref="SplashSceneLoadBehaviour.CustomScene"/>.</summary>
    public SceneReference? SceneToLoad
    {
        get => sceneToLoad;
        set => sceneToLoad = value;
    }

    /// <summary>When true the next scene is built beside the splash as the hold begins (the hold's wait absorbs the build)
    /// and takes over after the fade-out, already running; the splash backdrop fades with the logo to reveal it. Off,
    /// the scene is built only after the fade-out, in one long frame.</summary>
    public bool PreloadNextScene
    {
        get => preloadNextScene;
        set => preloadNextScene = value;
    }

    /// <summary>The templates instantiated at <paramref name="lifetimeStage"/>.</summary>
    public GameObject[] GetTemplatesToInstantiate(SplashScreenLifetimeStage lifetimeStage) => lifetimeStage switch
    {
        SplashScreenLifetimeStage.BeforeFadeIn => TemplatesToInstantiateBeforeFadeIn,
        SplashScreenLifetimeStage.AfterFadeIn => TemplatesToInstantiateAfterFadeIn,
        SplashScreenLifetimeStage.BeforeFadeOut => TemplatesToInstantiateBeforeFadeOut,
        SplashScreenLifetimeStage.AfterFadeOut => TemplatesToInstantiateAfterFadeOut,
        _ => throw TalvaneCommonException.FromArgumentOutOfRange(nameof(lifetimeStage), lifetimeStage),
    };

    // Content may hold a negative or not-a-number duration (content bypasses the setters); it counts as 0.
    private static float NonNegative(float value) => value > 0f ? value : 0f;
}
