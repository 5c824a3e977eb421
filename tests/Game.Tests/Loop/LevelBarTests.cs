/*
 * Checks which level numbers, markers and animator triggers the level progress bar shows for a
 * given position in the game. Most tests set the loader's indices and the saved gift or skin
 * values first, then let BuildBar assemble a seven-element bar and run one frame, and finally read
 * the elements. One test uses the bar of the real start menu instead, and others examine the gift
 * level calculation and the bonus label by themselves. Level indices are zero-based, while the
 * labels show the index plus one.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class LevelBarTests
{
    /// <summary>
    /// Written into the labels by BuildBar before the bar runs, so an element the bar never
    /// prepared can be told from one it filled in.
    /// </summary>
    private const string Untouched = "untouched";

    /// <summary>
    /// Index 9 is level 10. It sits in the middle element, number 3, so the row covers indices 6 to
    /// 12 and the labels read 7 to 13.
    /// </summary>
    [Fact]
    public void Tenth_level_shows_three_played_levels_the_current_and_three_upcoming()
    {
        using var loop = new LoopFixture();
        loop.Loader.CurrentLevelIndex = 9;
        loop.Loader.VirtualCurrentLevelIndex = 9;
        // With this value no gift is left to win, as the test without a gift left shows, so the
        // gift marker plays no part here.
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 3;
        (LevelBarUI bar, LevelBarElement[] elements) = BuildBar(loop);
        Assert.Equal(new[] { "7", "8", "9", "10", "11", "12", "13" }, Labels(elements));
        for (int j = 0; j < elements.Length; j++)
        {
            Assert.Equal(j < 3, elements[j].animator!.IsTriggerSet(elements[j].unlockedAnimParam));
        }
        Assert.True(bar.animator!.IsTriggerSet(bar.toNextLevelAnimParam));
    }

    /// <summary>
    /// Without played levels the row starts at element 0 with the current level, followed by three
    /// upcoming ones. That fills four of the seven elements, and the last three keep their marker
    /// text.
    /// </summary>
    [Fact]
    public void First_level_prepares_the_current_and_upcoming_elements_only()
    {
        using var loop = new LoopFixture();
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 3;
        (LevelBarUI bar, LevelBarElement[] elements) = BuildBar(loop);
        Assert.Equal(new[] { "1", "2", "3", "4", Untouched, Untouched, Untouched }, Labels(elements));
        Assert.DoesNotContain(elements, element => element.animator!.IsTriggerSet(element.unlockedAnimParam));
        Assert.True(bar.animator!.IsTriggerSet(bar.firstLevelAnimParam));
    }

    /// <summary>
    /// Index 4 is the last of five levels, and the row covers indices 1 to 7. Element 4 stands for
    /// index 5, which is past the end and comes round to level 0, the bonus level; indices 6 and 7
    /// come round to the normal levels 1 and 2.
    /// </summary>
    [Fact]
    public void Bonus_markers_follow_the_database_around_its_end()
    {
        using var loop = new LoopFixture(levelCount: 5);
        loop.Database.SetType(0, LevelType.Bonus);
        loop.Loader.CurrentLevelIndex = 4;
        loop.Loader.VirtualCurrentLevelIndex = 4;
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 3;
        (_, LevelBarElement[] elements) = BuildBar(loop);
        bool[] bonus = Array.ConvertAll(elements, element => element.bonusLevelIndicator!.ActiveSelf);
        Assert.Equal(new[] { false, false, false, false, true, false, false }, bonus);
    }

    /// <summary>
    /// A completed level adds a third to the gift bar. From 1/3 at index 5, levels 5 and 6 are
    /// needed, giving 6; from 2/3, level 5 is enough. In the last case gifts begin at level number
    /// 5, which is index 4, so levels 4, 5 and 6 fill the empty bar.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, 1, 5, 6)]
    [InlineData(2f / 3f, 1, 5, 5)]
    [InlineData(0f, 5, 0, 6)]
    public void Gift_marker_sits_on_the_level_whose_completion_fills_the_gift_bar(float stored, int enabledAt, int virtualIndex, int expected)
    {
        using var loop = new LoopFixture();
        loop.Gifts.GiftEnabledAtLevel = enabledAt;
        PlayerComponent.GiftProgressionPrefs.Value = stored;
        Assert.Equal(expected, LevelBarUI.GiftLevelIndex(virtualIndex));
    }

    [Fact]
    public void Gift_icon_shows_on_the_level_that_fills_the_gift_bar()
    {
        using var loop = new LoopFixture();
        loop.Loader.CurrentLevelIndex = 5;
        loop.Loader.VirtualCurrentLevelIndex = 5;
        PlayerComponent.GiftProgressionPrefs.Value = 1f / 3f;
        (_, LevelBarElement[] elements) = BuildBar(loop);
        // The stored third makes index 6 the gift level. The row starts at index 2 here, so index
        // 6 is element 4, whose label reads 7.
        Assert.Equal(new[] { false, false, false, false, true, false, false }, GiftIcons(elements));
        Assert.Equal("7", elements[4].levelNumberLabel!.Text);
    }

    [Fact]
    public void Without_a_gift_left_no_level_shows_the_gift_icon()
    {
        using var loop = new LoopFixture();
        loop.Loader.CurrentLevelIndex = 5;
        loop.Loader.VirtualCurrentLevelIndex = 5;
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 3;
        (_, LevelBarElement[] elements) = BuildBar(loop);
        Assert.DoesNotContain(true, GiftIcons(elements));
    }

    /// <summary>
    /// An index of -1 means that no level is loaded, and the label must stay hidden although the
    /// database does hold a bonus level at index 2.
    /// </summary>
    [Theory]
    [InlineData(-1, LevelType.Bonus, false)]
    [InlineData(2, LevelType.Bonus, true)]
    [InlineData(2, LevelType.Normal, false)]
    public void Bonus_label_shows_only_on_a_loaded_bonus_level(int currentLevelIndex, LevelType type, bool shown)
    {
        using var loop = new LoopFixture();
        loop.Database.SetType(2, type);
        loop.Loader.CurrentLevelIndex = currentLevelIndex;
        var owner = new GameObject("Bonus");
        // The object stays inactive until its label is assigned, so the indicator cannot wake up
        // without one; activating it afterwards runs it fully wired.
        owner.SetActive(false);
        owner.AddComponent<RectTransform>();
        Label label = owner.AddComponent<Label>();
        owner.AddComponent<BonusLevelIndicator>().label = label;
        owner.SetActive(true);
        Assert.Equal(shown, label.Enabled);
    }

    /// <summary>
    /// The current level moves right through the first elements and then stays on element 3 while
    /// the row scrolls, so index 9 is ringed at element 3 with three played levels before it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(9, 3, 3)]
    public void Start_screen_bar_rings_the_current_level_and_marks_the_played_ones(int virtualIndex, int ringed, int played)
    {
        using var loop = new LoopFixture();
        loop.Loader.CurrentLevelIndex = virtualIndex;
        loop.Loader.VirtualCurrentLevelIndex = virtualIndex;
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        LevelStartMenu.Open();
        loop.World.StepFrames(3);
        LevelBarElement[] elements = menus.Start.GameObject.GetComponentInChildren<LevelBarUI>()!.levelBarElements;
        for (int j = 0; j < elements.Length; j++)
        {
            Assert.Equal(j == ringed, Find(elements[j], "Current").ActiveSelf);
            Assert.Equal(j < played, Find(elements[j], "Played").ActiveSelf);
        }
        // The ringed element must also carry the right number: for index 9, element 3 reads 10.
        Assert.Equal((virtualIndex + 1).ToString(System.Globalization.CultureInfo.CurrentCulture), elements[ringed].levelNumberLabel!.Text);
    }

    /// <summary>
    /// Looks through direct children only and returns the first with exactly this name. A missing
    /// child throws with both names, so a changed prefab layout gives a clear message and not a
    /// null reference.
    /// </summary>
    private static GameObject Find(LevelBarElement element, string child)
    {
        Transform transform = element.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).GameObject.Name == child)
            {
                return transform.GetChild(i).GameObject;
            }
        }
        throw new InvalidOperationException(element.GameObject.Name + " has no child " + child);
    }

    /// <summary>
    /// Set the loader's indices and the saved values before calling this, because the bar is
    /// activated and run for a frame before it is returned.
    /// </summary>
    private static (LevelBarUI Bar, LevelBarElement[] Elements) BuildBar(LoopFixture loop)
    {
        var barObject = new GameObject("Level Bar");
        // Everything is attached while the root is inactive. Activated earlier, the bar could
        // start before its elements and animator were assigned.
        barObject.SetActive(false);
        barObject.AddComponent<RectTransform>();
        var elements = new LevelBarElement[7];
        for (int j = 0; j < elements.Length; j++)
        {
            var elementObject = new GameObject("Element " + j);
            elementObject.Transform.SetParent(barObject.Transform, false);
            elementObject.AddComponent<RectTransform>();
            LevelBarElement element = elementObject.AddComponent<LevelBarElement>();
            element.levelNumberLabel = Child(elementObject, "Number").AddComponent<Label>();
            element.levelNumberLabel.Text = Untouched;
            element.giftIcon = Child(elementObject, "Gift").AddComponent<Image>();
            // The gift and bonus objects are left active here, so a false read later means that
            // the bar itself has switched them off.
            element.bonusLevelIndicator = Child(elementObject, "Bonus");
            element.animator = elementObject.AddComponent<Animator>();
            elements[j] = element;
        }
        LevelBarUI bar = barObject.AddComponent<LevelBarUI>();
        bar.levelBarElements = elements;
        bar.animator = barObject.AddComponent<Animator>();
        barObject.SetActive(true);
        loop.World.Step();
        return (bar, elements);
    }

    /// <summary>
    /// The new child keeps its local placement under the parent and gets a rectangle of 10 by 10,
    /// so it has a real size.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<RectTransform>().SizeDelta = new Vector2(10f, 10f);
        return child;
    }

    private static string[] Labels(LevelBarElement[] elements) => Array.ConvertAll(elements, element => element.levelNumberLabel!.Text);

    private static bool[] GiftIcons(LevelBarElement[] elements) => Array.ConvertAll(elements, element => element.giftIcon!.GameObject.ActiveSelf);
}
