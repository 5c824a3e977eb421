using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Common.LevelManagement;

/// <summary>Records the end of each level. Registers with <see cref="LevelServiceLocator"/> in the first pass and
/// re-opens every freshly loaded level for one declaration.</summary>
public sealed class ProgressionManager : SingletonModule<ProgressionManager>
{
    /// <summary>The level now loaded has been declared complete.</summary>
    public bool DidHandleCompleteForCurrentLevel { get; private set; }

    /// <summary>Outcome of the latest declaration in this run.</summary>
    public bool WasLatestCompleteASuccess { get; private set; }

    protected override void Init()
    {
        DidHandleCompleteForCurrentLevel = false;
        WasLatestCompleteASuccess = false;
        LevelServiceLocator.Instance.RegisterActiveProgressionManager(this);
    }

    protected override void InitSecondPass()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadCompleted);
    }

    private void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent e) => DidHandleCompleteForCurrentLevel = false;
}
