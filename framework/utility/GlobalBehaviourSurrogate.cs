using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Host for routines that must outlive their caller and scene loads; created on first use.</summary>
public sealed class GlobalBehaviourSurrogate : GlobalSingleton<GlobalBehaviourSurrogate>
{
}
