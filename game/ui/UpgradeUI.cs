using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Game.UI;

/// <summary>The upgrade area of the start screen, shown from the one-based level <see cref="unlockAtLevel"/> on, so
/// first-time players meet the game before the shop. The start screen outlives the levels, so the area decides again
/// after every level load; it listens from creation to destruction because it hides its own object.</summary>
public sealed class UpgradeUI : Behaviour
{
    public int unlockAtLevel = 2;

    private EventListener<LevelLoadCompletedEvent>? _onLevelLoaded;

    protected override void OnCreate()
    {
        _onLevelLoaded = (_, _) => Refresh();
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLevelLoaded);
    }

    protected override void OnStart() => Refresh();

    protected override void OnDestroy()
    {
        if (_onLevelLoaded is not null)
        {
            EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLevelLoaded);
        }
    }

    private void Refresh() => GameObject.SetActive(IsUnlocked(unlockAtLevel));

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
