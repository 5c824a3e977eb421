using System.Globalization;
using System.Text;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Core;

/// <summary>The framework's logger: every framework line goes through here to the engine's log.</summary>
public static class DebugLogger
{
    public static void Info(string str) => Log.Info(str);

    public static void Warning(string str) => Log.Warning(str);

    public static void Error(string str) => Log.Error(str);

    /// <summary>Logs the bundles as one info line, "name : value" pieces joined by ", ".</summary>
    public static void InfoFast<T>(NameValueBundle<T>[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        var line = new StringBuilder();
        for (int i = 0; i < arr.Length; i++)
        {
            if (i > 0)
            {
                line.Append(", ");
            }
            line.Append(CultureInfo.InvariantCulture, $"{arr[i].Name} : {arr[i].Value}");
        }
        Log.Info(line.ToString());
    }

    /// <summary>A value with the name it is logged under.</summary>
    public readonly record struct NameValueBundle<T>(T Value, string Name)
    {
        public NameValueBundle(T value)
            : this(value, string.Empty)
        {
        }
    }
}
