using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.LevelManagement;

/// <summary>Placed in the game scene: asks the active loader for the first level of the run (on its first frame
/// unless configured otherwise).</summary>
public sealed class LoadFirstLevelOnInit : InitActionBehaviour
{
    protected override void PerformAction()
    {
        var loader = LevelServiceLocator.Instance.ActiveLoader
            ?? throw new TalvaneCommonException("LoadFirstLevelOnInit: No level loader is registered with LevelServiceLocator on '" + GameObject.Name
                + "'. Add a level loader to the module registry.");
        loader.LoadFirstLevel();
    }
}
