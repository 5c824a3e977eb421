using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The upgrade area of the start screen, shown from the one-based level <see cref="unlockAtLevel"/> on, so
/// first-time players meet the game before the shop.</summary>
public sealed class UpgradeUI : Behaviour
{
    public int unlockAtLevel = 2;

    protected override void OnStart() => GameObject.SetActive(IsUnlocked(unlockAtLevel));

    /// <summary>True when the running level's one-based number has reached <paramref name="unlockAtLevel"/>; a scene
    /// without a level loader counts as the first level.</summary>
    public static bool IsUnlocked(int unlockAtLevel)
    {
        int virtualIndex = 0;
        if (LevelServiceLocator.HasInstance && LevelServiceLocator.Instance.ActiveLoader is { } loader)
        {
            virtualIndex = loader.VirtualCurrentLevelIndex;
        }
        return virtualIndex + 1 >= unlockAtLevel;
    }
}
