namespace Dunmarrow.Talvane.Common.Utility;

// Stand-in for the engine's Resources until the content loader is merged; deleted then.
internal static class ResourcesShim
{
    public static T[] LoadAll<T>(string path) where T : class => Array.Empty<T>();
}
