using Dunmarrow.Talvane.Common.PrefsUtils;

namespace Dunmarrow.Talvane.Common.Core;

/// <summary>The framework's own preference entries. Keys share the prefix "Dunmarrow.Talvane.Common__".</summary>
public static class PrefsGateway
{
    /// <summary>Level progression, written when a level is declared complete.</summary>
    public static class LevelManagement
    {
        public static readonly PrefsEntryInt LastSuccessfulLevelIndex = new("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex", 0);

        public static readonly PrefsEntryBool DidCompleteAtLeastOnce = new("Dunmarrow.Talvane.Common__DidCompleteAtLeastOnce", false);

        public static readonly PrefsEntryInt LastSuccessfulVirtualLevelIndex = new("Dunmarrow.Talvane.Common__LastSuccessfulVirtualLevelIndex", 0);
    }
}
