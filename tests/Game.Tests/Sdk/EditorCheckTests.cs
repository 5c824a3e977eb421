/*
 * Checks which SDK wrappers run inside the editor and which remove themselves. Kit builds a
 * publisher template with chosen editor switches; once instantiated, the publisher creates the
 * other wrappers from the templates it refers to, and the recording SDKs show which of them
 * started. The last two tests use the shipped kit instead, once outside the editor and once
 * inside. In each test the providers and the editor flag are set before the kit is created,
 * because the wrappers consult them as they start.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class EditorCheckTests
{
    private sealed class RecordingSocialSdk : ISocialSdk
    {
        public int InitCalls { get; private set; }

        /// <summary>
        /// Only counts the request. Neither callback is invoked, so the tests see that
        /// initialisation was asked for, not that it completed.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideApp) => InitCalls++;
    }

    /// <summary>A kit whose three editor-checked parts are enabled in the editor or not, as asked.</summary>
    private static PublisherSdkWrapper Kit(bool publisherInEditor, bool analyticsInEditor, bool socialInEditor)
    {
        // Built from the inside out, as each template is referred to by the next: the settings by
        // the analytics wrapper, and the three wrappers by the publisher.
        GameObject settings = GameObject.CreateTemplate("Settings");
        settings.AddComponent<AnalyticsSdkSettings>();
        GameObject analytics = GameObject.CreateTemplate("Analytics");
        AnalyticsSdkWrapper analyticsWrapper = analytics.AddComponent<AnalyticsSdkWrapper>();
        analyticsWrapper.analyticsSdkTemplate = settings.GetComponent<AnalyticsSdkSettings>();
        analyticsWrapper.enableInEditor = analyticsInEditor;
        GameObject social = GameObject.CreateTemplate("Social");
        social.AddComponent<SocialSdkWrapper>().enableInEditor = socialInEditor;
        GameObject attribution = GameObject.CreateTemplate("Attribution");
        attribution.AddComponent<AttributionSdkWrapper>();
        GameObject publisher = GameObject.CreateTemplate("Publisher");
        PublisherSdkWrapper kit = publisher.AddComponent<PublisherSdkWrapper>();
        kit.analyticsWrapperTemplate = analyticsWrapper;
        kit.socialWrapperTemplate = social.GetComponent<SocialSdkWrapper>();
        kit.attributionWrapperTemplate = attribution.GetComponent<AttributionSdkWrapper>();
        kit.enableInEditor = publisherInEditor;
        return kit;
    }

    /// <summary>
    /// The first three values are the editor switches, the last two say what should run. In the
    /// first row the publisher is off, so nothing runs although both other switches are on. The
    /// third and fourth rows show that analytics and social are decided independently of each
    /// other.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, false, true, false, true)]
    [InlineData(true, true, true, true, true)]
    public void Inside_the_editor_a_wrapper_not_enabled_for_it_removes_itself_and_starts_nothing(
        bool publisherInEditor, bool analyticsInEditor, bool socialInEditor, bool analyticsRuns, bool socialRuns)
    {
        using var world = new SdkWorld();
        Application.IsEditor = true;
        var analytics = new RecordingAnalyticsSdk();
        var social = new RecordingSocialSdk();
        SdkProviders.Current.Analytics = analytics;
        SdkProviders.Current.Social = social;

        EngineObject.Instantiate(Kit(publisherInEditor, analyticsInEditor, socialInEditor));
        // Stepping gives removed wrappers time to disappear and lets the attribution wrapper,
        // which starts on its first frame, do so.
        world.World.StepFrames(2);

        Assert.Equal(publisherInEditor, EngineObject.FindObjectOfType<PublisherSdkWrapper>() is not null);
        Assert.Equal(analyticsRuns, EngineObject.FindObjectOfType<AnalyticsSdkWrapper>() is not null);
        Assert.Equal(socialRuns, EngineObject.FindObjectOfType<SocialSdkWrapper>() is not null);
        // No level events are emitted here, so a running analytics wrapper makes exactly one call,
        // "init".
        Assert.Equal(analyticsRuns ? 1 : 0, analytics.Calls.Count);
        Assert.Equal(socialRuns ? 1 : 0, social.InitCalls);
        // The attribution wrapper has no editor check: it starts whenever the kit creates it.
        Assert.Equal(publisherInEditor, EngineObject.FindObjectOfType<AttributionSdkWrapper>()?.IsStarted ?? false);
    }

    [Fact]
    public void Outside_the_editor_the_shipped_kit_runs_whatever_its_editor_switches_say()
    {
        using var world = new SdkWorld();
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;

        // The editor flag is left unset. The same kit stays off in the next test, where only that
        // flag differs at startup, so its switches have no effect here.
        world.StartKit();
        world.Emit(new Dunmarrow.Talvane.Common.LevelStartEvent(0, 0));

        Assert.Equal(new[] { "init", "Start level_001" }, analytics.Calls);
    }

    [Fact]
    public void Inside_the_editor_the_shipped_kit_stays_off()
    {
        using var world = new SdkWorld();
        Application.IsEditor = true;
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;

        world.StartKit();
        world.World.Step();
        // Emitted after a step, when the publisher has had a frame to remove itself. An analytics
        // wrapper left behind would record this start.
        world.Emit(new Dunmarrow.Talvane.Common.LevelStartEvent(0, 0));

        Assert.Empty(analytics.Calls);
        Assert.Null(EngineObject.FindObjectOfType<PublisherSdkWrapper>());
    }
}
