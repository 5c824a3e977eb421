/*
 * Follows a save notice through its life: Set stores the text, ShowPending turns it into a scene
 * object and clears the pending text, and the object goes away by itself once its time is up.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Xunit;

namespace Dunmarrow.Game.Tests.Flow;

public sealed class SaveNoticeTests
{
    [Fact]
    public void APendingNoticeShowsOnceForAWhile()
    {
        using var world = new TestWorld();
        SaveNotice.Set("Your saved game could not be read.");
        SaveNotice.ShowPending();
        GameObject notice = EngineObject.FindObjectsOfType<GameObject>().Single(g => g.Name == "Save Notice");
        Assert.Equal("Your saved game could not be read.", notice.GetComponentInChildren<Label>()!.Text);
        Assert.Null(SaveNotice.Pending);

        SaveNotice.ShowPending(); // nothing pending: nothing more shown
        Assert.Single(EngineObject.FindObjectsOfType<GameObject>(), g => g.Name == "Save Notice");
        // Steps half a second past the display time, in 0.1-second steps.
        world.StepSeconds(SaveNotice.ShowSeconds + 0.5f, 0.1f);
        Assert.False(notice.IsPresent());
    }
}
