/*
 * Checks how BaseTweenSettings changes a tween once ApplySettings has run on it. RunHalfway tweens
 * a value from 0 to 1 in its own TestWorld and returns it half a second after the delay, so each
 * comparison rests on one number.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public sealed class BaseTweenSettingsTests
{
    private static float RunHalfway(BaseTweenSettings settings)
    {
        using var world = new TestWorld();
        float value = 0f;
        settings.ApplySettings(Tween.To(() => value, v => value = v, 1f, settings.Duration));
        // With a duration of 1 this is the midpoint: linear gives 0.5 and InQuad 0.5 * 0.5 = 0.25,
        // under the 0.3 limit used below.
        world.StepSeconds(settings.Delay + 0.5f, 0.05f);
        return value;
    }

    [Fact]
    public void DelayAndNamedEaseApplyButTheDurationIsTheOwners()
    {
        Assert.Equal(0.5f, RunHalfway(new BaseTweenSettings { Duration = 1f }), 2); // a new record: linear, no delay
        Assert.Equal(0.5f, RunHalfway(new BaseTweenSettings { Duration = 1f, Delay = 0.5f }), 2);
        Assert.True(RunHalfway(new BaseTweenSettings { Duration = 1f, Ease = Ease.InQuad }) < 0.3f);
    }

    [Fact]
    public void CustomCurveReplacesTheEaseAndSpeedBasedTakesDurationAsASpeed()
    {
        // The curve already reaches 1 at time 0.5, where InQuad would still give 0.25, so a result
        // of 1 shows which of them was used.
        var jump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(1f, RunHalfway(new BaseTweenSettings { Duration = 1f, CustomCurve = true, Curve = jump, Ease = Ease.InQuad }), 2);
        // 1 unit at 4 units per second is done after a quarter second.
        Assert.Equal(1f, RunHalfway(new BaseTweenSettings { Duration = 4f, SpeedBased = true }), 2);
    }

    [Fact]
    public void ACustomCurveSettingWithoutACurveIsAClearError()
    {
        using var world = new TestWorld();
        float value = 0f;
        var settings = new BaseTweenSettings { Duration = 1f, CustomCurve = true };
        Assert.Throws<Dunmarrow.Talvane.Common.Core.TalvaneCommonException>(() => settings.ApplySettings(Tween.To(() => value, v => value = v, 1f, 1f)));
    }
}
