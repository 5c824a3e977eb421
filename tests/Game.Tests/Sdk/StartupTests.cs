/*
 * Boots the framework and game assemblies in a test world on the repository's content and checks
 * which SDK objects exist one frame later. It runs once per build kind, because the debug trigger
 * must be present exactly when IsDevelopmentBuild is true.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class StartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_start_up_creates_the_sdk_kit_and_only_development_builds_get_the_debug_gesture(bool development)
    {
        using var world = new TestWorld();
        Resources.SetRoots(SdkWorld.RepositoryResources());
        // The flag is set before Start so that start-up code already sees it.
        Application.IsDevelopmentBuild = development;

        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        world.Step();

        Assert.True(PublisherSdkWrapper.HasInstance);
        Assert.True(AnalyticsSdkWrapper.HasInstance);
        Assert.True(SocialSdkWrapper.Instance.IsInitialized);
        Assert.True(AttributionSdkWrapper.Instance.IsStarted);
        Assert.Equal(development, EngineObject.FindObjectOfType<DebugMenuSecretTrigger>() is not null);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
