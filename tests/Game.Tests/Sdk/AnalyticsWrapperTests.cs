/*
 * Covers how AnalyticsSdkWrapper turns level events into progression events, and how it behaves
 * when it is disabled, duplicated, carried over a scene load or ended by a quit. Most tests put a
 * RecordingAnalyticsSdk into SdkProviders before StartKit, emit events and compare the recorded
 * lines, which begin with "init". The wrapper remembers the level that has started but not
 * completed, and the tests pin that such a level is reported as an abandoned fail once and not
 * again.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class AnalyticsWrapperTests
{
    /// <summary>
    /// The number is the index plus one, padded to three digits but never cut: 41 gives 042 and 999
    /// gives 1000. The last case needs arithmetic wider than int, as int.MaxValue + 1 would wrap to
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, "level_001")]
    [InlineData(41, "level_042")]
    [InlineData(98, "level_099")]
    [InlineData(998, "level_999")]
    [InlineData(999, "level_1000")]
    [InlineData(1233, "level_1234")]
    [InlineData(int.MaxValue, "level_2147483648")]
    public void Progression_names_are_the_one_based_level_number_in_at_least_three_digits(int levelIndex, string expected)
    {
        Assert.Equal(expected, AnalyticsSdkWrapper.ProgressionName(levelIndex));
    }

    [Fact]
    public void A_negative_level_index_has_no_progression_name()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsSdkWrapper.ProgressionName(-1));
    }

    /// <summary>
    /// Each entry pairs a script of comma-separated steps with the lines expected after "init". In
    /// "start 2, start 3, quit" the second start first closes level_003 as abandoned. A completed
    /// level leaves nothing for a later quit to report, and a start with a negative index adds no
    /// line of its own.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        { "start 0, win", new[] { "Start level_001", "Complete level_001" } },
        { "start 0, lose", new[] { "Start level_001", "Fail level_001" } },
        { "start 4, quit", new[] { "Start level_005", "Fail level_005 abandoned" } },
        { "start 0, quit", new[] { "Start level_001", "Fail level_001 abandoned" } },
        { "start 4, win, quit", new[] { "Start level_005", "Complete level_005" } },
        { "start 2, start 3, quit", new[] { "Start level_003", "Fail level_003 abandoned", "Start level_004", "Fail level_004 abandoned" } },
        { "start -1, win", new string[0] },
        { "start 0, start -1, quit", new[] { "Start level_001", "Fail level_001 abandoned" } },
        { "virtual 7 of level 1, win", new[] { "Start level_002", "Complete level_002" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Level_events_become_progression_events_and_an_abandoned_level_counts_as_failed(string script, string[] expected)
    {
        using var world = new SdkWorld();
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;
        world.StartKit();

        int level = -1;
        foreach (string step in script.Split(", "))
        {
            string[] words = step.Split(' ');
            switch (words[0])
            {
                case "start":
                    level = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                    world.Emit(new LevelStartEvent(level, level));
                    break;
                // The step "virtual 7 of level 1" splits so that word 1 is the virtual number and
                // word 4 the level index. The expected name is level_002, so it comes from the
                // level index and not from the virtual number.
                case "virtual":
                    level = int.Parse(words[4], System.Globalization.CultureInfo.InvariantCulture);
                    world.Emit(new LevelStartEvent(level, int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case "win":
                case "lose":
                    // The second argument is six above the level index. A wrapper that took the
                    // name from it would report level_007 instead of level_001 for index 0.
                    world.Emit(new LevelCompletedEvent(level, level + 6, words[0] == "win"));
                    break;
                case "quit":
                    world.World.Dispose();
                    break;
            }
        }
        // This runs after each script, including those that already quit, so it also checks that a
        // second disposal adds no second abandoned line.
        world.World.Dispose();

        Assert.Equal(expected, analytics.Calls.Skip(1));
    }

    [Fact]
    public void Disabling_the_wrapper_reports_the_open_level_once_and_stops_listening()
    {
        using var world = new SdkWorld();
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;
        world.StartKit();
        world.Emit(new LevelStartEvent(2, 2));

        AnalyticsSdkWrapper.Instance.Enabled = false;
        // The wrapper has stopped listening, so this completion must leave no line; disabling has
        // already reported the level as abandoned.
        world.Emit(new LevelCompletedEvent(2, 2, true));
        AnalyticsSdkWrapper.Instance.Enabled = true;
        // Switching on and off again would repeat the abandoned line if the first disabling had
        // not reset the remembered level to NoLevel.
        AnalyticsSdkWrapper.Instance.Enabled = false;

        Assert.Equal(new[] { "init", "Start level_003", "Fail level_003 abandoned" }, analytics.Calls);
        Assert.Equal(AnalyticsSdkWrapper.NoLevel, AnalyticsSdkWrapper.Instance.UncompletedLevelIndex);
    }

    [Fact]
    public void Quitting_the_application_reports_the_open_level_at_once_and_only_once()
    {
        using var world = new SdkWorld();
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;
        world.StartKit();
        world.Emit(new LevelStartEvent(6, 6));

        // No frame is stepped between the quit and the assertion, so the report has to be made
        // inside the call. The disposal that follows is a second chance to report the level, which
        // must go unused.
        Application.Quit();
        Assert.Equal(new[] { "init", "Start level_007", "Fail level_007 abandoned" }, analytics.Calls);
        world.World.Dispose();

        Assert.Equal(3, analytics.Calls.Count);
    }

    [Fact]
    public void The_kit_creates_one_of_each_wrapper_that_survives_scene_loads()
    {
        using var world = new SdkWorld();
        SceneManager.AddToBuild("Scenes/A", static _ => { });
        SceneManager.AddToBuild("Scenes/B", static _ => { });
        SceneManager.LoadScene(0);
        world.StartKit();
        // The kit has already been created by StartKit, so this second request must not leave a
        // second set of wrappers.
        SdkStartup.CreatePublisherSdk();

        SceneManager.LoadScene(1);
        // Frames must pass before the checks, since the attribution wrapper starts on its first
        // frame and not when it is created.
        world.World.StepFrames(2);

        Assert.Single(EngineObject.FindObjectsOfType<PublisherSdkWrapper>());
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsSdkWrapper>());
        Assert.Single(EngineObject.FindObjectsOfType<SocialSdkWrapper>());
        Assert.Single(EngineObject.FindObjectsOfType<AttributionSdkWrapper>());
        Assert.NotNull(AnalyticsSdkWrapper.Instance.Settings);
        Assert.True(SocialSdkWrapper.Instance.IsInitialized);
        Assert.True(AttributionSdkWrapper.Instance.IsStarted);
    }

    [Fact]
    public void A_second_analytics_wrapper_is_removed_and_reports_nothing()
    {
        using var world = new SdkWorld();
        var analytics = new RecordingAnalyticsSdk();
        SdkProviders.Current.Analytics = analytics;
        world.StartKit();

        EngineObject.Instantiate(Resources.Load<AnalyticsSdkWrapper>("Sdk/AnalyticsSdkWrapper")!);
        // Sent before any frame has passed, so the duplicate must already be silent while its
        // object may still exist. If it listened, "Start level_001" would appear twice; if it had
        // initialised, so would "init".
        world.Emit(new LevelStartEvent(0, 0));
        world.World.Step();

        Assert.Equal(new[] { "init", "Start level_001" }, analytics.Calls);
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsSdkWrapper>());
    }
}
