using Dunmarrow.Engine;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;

namespace Dunmarrow.Game.UI;

/// <summary>The row of levels around the current one on the start screen: played levels before it, upcoming ones after,
/// with bonus and gift markers. Laid out on its first frame, and again each time it is shown after that, because the
/// game scene keeps its menus from level to level. The animator positions the row for the first four levels and plays
/// the step to the next level after that.</summary>
public sealed class LevelBarUI : Behaviour
{
    public LevelBarElement[] levelBarElements = Array.Empty<LevelBarElement>();
    public int currentLevelElementIndex = 3;
    public Animator? animator;
    public int firstLevelAnimParam = Animator.StringToHash("FirstLevel");
    public int firstToSecondLevelAnimParam = Animator.StringToHash("FirstToSecondLevel");
    public int secondToThirdLevelAnimParam = Animator.StringToHash("SecondToThirdLevel");
    public int thirdToFourthLevelAnimParam = Animator.StringToHash("ThirdToFourthLevel");
    public int toNextLevelAnimParam = Animator.StringToHash("ToNextLevel");

    /// <summary>The virtual level index whose completion fills the gift bar, or −1 with no gift left to win.</summary>
    public static int GiftLevelIndex(int virtualLevelIndex)
    {
        if (!Player.HasGift)
        {
            return -1;
        }
        GiftSettings gifts = GiftSettings.Instance;
        float p = Player.GiftProgressionPrefs.Value;
        float levelsLeft = (1f - p) / (1f / gifts.GiftProgressCompletionLevelCount);
        // The stored fill is a sum of float thirds (or fifths...): 2/3 reads 0.99999994 levels left, which is one level.
        int wholeLevelsLeft = (int)MathF.Ceiling(levelsLeft - 1e-4f);
        return wholeLevelsLeft + Math.Max(gifts.GiftEnabledAtLevel - 1, virtualLevelIndex) - 1;
    }

    public void PlayToNextLevelAnim()
    {
        int v = Math.Max(Loader().VirtualCurrentLevelIndex, 0);
        int trigger = v switch
        {
            0 => firstLevelAnimParam,
            1 => firstToSecondLevelAnimParam,
            2 => secondToThirdLevelAnimParam,
            3 => thirdToFourthLevelAnimParam,
            _ => toNextLevelAnimParam,
        };
        if (animator.IsPresent())
        {
            animator!.SetTrigger(trigger);
        }
    }

    public void PlayCurrentLevelUnlockAnim()
    {
        int index = Math.Min(Math.Max(Loader().VirtualCurrentLevelIndex, 0), currentLevelElementIndex);
        if ((uint)index < (uint)levelBarElements.Length && levelBarElements[index].IsPresent())
        {
            levelBarElements[index].PlayUnlockAnim();
        }
    }

    private bool _started;

    protected override void OnCreate()
    {
        if (animator.IsPresent())
        {
            animator!.keepStateOnDisable = true;
        }
        // The elements keep their marks while the start screen is hidden too; a layout on showing only adds to them.
        for (int i = 0; i < levelBarElements.Length; i++)
        {
            if (levelBarElements[i].IsPresent() && levelBarElements[i].animator.IsPresent())
            {
                levelBarElements[i].animator!.keepStateOnDisable = true;
            }
        }
    }

    protected override void OnStart()
    {
        _started = true;
        Layout();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            Layout();
        }
    }

    private void Layout()
    {
        var loader = Loader();
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase
            ?? throw new InvalidOperationException("LevelBarUI '" + GameObject.Name + "': no level database is registered with LevelServiceLocator.");
        int levelCount = database.LevelCount;
        if (levelCount <= 0)
        {
            throw new InvalidOperationException("LevelBarUI '" + GameObject.Name + "': the level database is empty; add levels to it.");
        }
        int a = Math.Max(loader.CurrentLevelIndex, 0);
        int b = Math.Max(loader.VirtualCurrentLevelIndex, 0);
        int n = levelBarElements.Length;
        int k = currentLevelElementIndex;
        int g = GiftLevelIndex(b);
        int s = Math.Min(b, k);
        for (int i = -s; i <= n - k - 1; i++)
        {
            int j = i + s;
            if (j >= n)
            {
                // A current element index beyond the row leaves no room for every upcoming level.
                break;
            }
            int d = (a + i) % levelCount;
            if (d < 0)
            {
                d += levelCount;
            }
            bool bonus = database[d].LevelType == LevelType.Bonus;
            LevelBarElement element = levelBarElements[j];
            if (!element.IsPresent())
            {
                throw new InvalidOperationException("LevelBarUI '" + GameObject.Name + "': levelBarElements[" + j + "] is not set; assign every element.");
            }
            element.Prepare(b + i + 1, i < 0, bonus, b + i == g);
        }
        PlayToNextLevelAnim();
    }

    private static Talvane.Common.LevelManagement.Loaders.ILevelLoader Loader()
        => LevelServiceLocator.Instance.ActiveLoader
            ?? throw new InvalidOperationException("LevelBarUI: no level loader is registered with LevelServiceLocator; add a level loader module to the registry.");
}
