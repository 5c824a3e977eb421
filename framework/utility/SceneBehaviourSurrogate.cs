using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Host for routines that outlive their caller but end with the scene; created on first use.</summary>
public sealed class SceneBehaviourSurrogate : SceneSingleton<SceneBehaviourSurrogate>
{
}
