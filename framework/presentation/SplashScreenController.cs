using System.Collections;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>Fades the logo in, holds it, fades it out and loads the next scene, announcing each stage on the event
/// bus before that stage's templates are instantiated. Everything runs on real time, so a time scale of 0 left by
/// whatever ran before cannot hold the splash forever. Runs once; deactivating or destroying the object stops it.</summary>
public sealed class SplashScreenController : Behaviour
{
    private const string WillLoadFormat = "{0}: {1} is {2}. Will load scene at {3}.";
    private const string WillNotLoadFormat = "{0}: {1} is {2}. Will not perform any scene load operations.";

    private static readonly string DisplayName = typeof(SplashScreenController).GetFormattedName();

    [Setting] private CanvasGroup? logo;

    /// <summary>The configuration module, read anew at every step.</summary>
    public static SplashScreenConfigModule Config => SplashScreenConfigModule.Instance;

    /// <summary>The group whose opacity is faded.</summary>
    public CanvasGroup? Logo
    {
        get => logo;
        set => logo = value;
    }

    /// <summary>Announces the stage, then instantiates its templates into the active scene at their own pose.</summary>
    public void HandleLifetimeStage(SplashScreenLifetimeStage lifetimeStage)
    {
        EventBus<SplashScreenLifetimeEvent>.Emit(this, new SplashScreenLifetimeEvent(lifetimeStage));
        GameObject[] templates = Config.GetTemplatesToInstantiate(lifetimeStage);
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
        while (!(Time.RealtimeSinceStartup > moveOnAt))
        {
            yield return null;
        }

        HandleLifetimeStage(SplashScreenLifetimeStage.BeforeFadeOut);
        yield return Fade(group, 0f, Config.FadeOutDuration, Config.FadeOutEase).WaitForCompletion();
        HandleLifetimeStage(SplashScreenLifetimeStage.AfterFadeOut);
        LoadNextScene();
    }

    private static TweenHandle Fade(CanvasGroup group, float to, float duration, Ease ease)
        => Tween.To(() => group.Alpha, alpha => group.Alpha = alpha, to, duration).SetEase(ease).SetUnscaledTime().SetTarget(group);

    private static void LoadNextScene()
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
                SceneManager.LoadScene(scene.ScenePath, LoadSceneMode.Single);
                break;
            case SplashSceneLoadBehaviour.SceneWithBuildIndexOne:
                string path = SceneManager.GetScenePathByBuildIndex(1);
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, WillLoadFormat, DisplayName, behaviourName, behaviour, path));
                SceneManager.LoadScene(path, LoadSceneMode.Single);
                break;
            case SplashSceneLoadBehaviour.Disabled:
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, WillNotLoadFormat, DisplayName, behaviourName, behaviour));
                break;
            default:
                throw TalvaneCommonException.FromArgumentOutOfRange(behaviourName, behaviour);
        }
    }
}
